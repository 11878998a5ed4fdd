/*
 * Separates Info, which ConsoleChannel prints to standard output, from levels printed to standard
 * error.
 */
namespace Pelloran.Engine;

public enum LogLevel { Info, Warning, Error }
