/*
 * Tells ContentSizeFitter which size to apply on an axis; Unconstrained makes it leave that axis
 * untouched.
 */
namespace Pelloran.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
