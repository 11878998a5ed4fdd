/*
 * Carries the written paths and the counts that MapCommand prints.
 */
namespace Loomkit.Cli.Map;

public sealed record MapImportResult(string MapFile, string BundleFile, int Columns, int Rows, int Buildings, int Tilesets, int Tiles);
