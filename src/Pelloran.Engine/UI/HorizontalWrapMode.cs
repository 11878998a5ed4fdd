/*
 * Selects whether text wraps or overflows horizontally; Wrap is the zero value, so a
 * default-initialised field holds it.
 */
namespace Pelloran.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
