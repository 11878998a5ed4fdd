/*
 * Defines the `map` command: its argument, its options with their help text, and the action that
 * runs when it is called. The action copies the parsed values into a MapImportOptions, hands it to
 * MapImporter.Run and turns the outcome into an exit code. A summary goes to standard output with
 * code 0; a refused map or a failed read or write goes to standard error with code 1.
 */
using System.CommandLine;

namespace Loomkit.Cli.Map;

/// <summary>`loomkit map INPUT --out DIR [options]`.</summary>
public static class MapCommand
{
    public static Command Create()
    {
        var input = new Argument<string>("input") { Description = "A map saved by the Tiled editor: .tmx (CSV, base64, zlib or gzip layer data; external .tsx tilesets) or Tiled's .json / .tmj; each also gzipped whole (.tmx.gz, .tmj.gz, .json.gz)." };
        var output = new Option<string>("--out", "-o") { Description = "The folder to write NAME.bytes (the map data file) and NAME.bundle (its tiles, the map data and the tile layers) into.", Required = true };
        var name = new Option<string?>("--name") { Description = "Base name of the outputs (default: the input's name)." };
        // There is no default value here on purpose of meaning: null tells the importer to look
        // for \"kinds\" and then fall back to tile properties, while a name given by the user must
        // exist.
        var kindsLayer = new Option<string?>("--kinds-layer") { Description = "Tile layer giving the cell kinds: its tileset's first tile is kind 1 (road), the second 2 (obstacle), the third 3 (shadow), and so on; empty cells 0. Default: a layer named \"kinds\"; without one, the tiles' \"kind\" property (a number, road, hinder or shadow), uppermost layer first, other cells road." };
        var kindsProperty = new Option<string?>("--kinds-property") { Description = "Instead, a layer property: every tile layer with it gives its value (a number, road, hinder or shadow) to the cells where it has a tile; other cells are road." };
        // Null again differs from a given name: the default layer may be missing, a named one may
        // not.
        var buildings = new Option<string?>("--buildings-layer") { Description = "Object layer whose objects are the buildings (default: a layer named \"buildings\", if any): id from an \"id\" property or the object's id, cell from its position, resource path from --res-property." };
        // The same default stands in MapImportOptions.ResProperty; this one wins for the command
        // line, since the action sets the property each time.
        var res = new Option<string>("--res-property") { Description = "Object property holding a building's resource path.", DefaultValueFactory = _ => "res" };
        var scale = new Option<float>("--scale") { Description = "Scale applied to the map layer, stored in the map data file.", DefaultValueFactory = _ => 1f };
        var cmd = new Command("map", "Import a map made with the Tiled editor into the client's map data file and a bundle of its tiles; a bad map writes nothing.")
        {
            input, output, name, kindsLayer, kindsProperty, buildings, res, scale,
        };
        cmd.SetAction(r =>
        {
            // Conversion errors surface inside Run, so the summary below is printed after both
            // output files are written.
            try
            {
                var result = MapImporter.Run(new MapImportOptions
                {
                    Input = r.GetValue(input)!, Output = r.GetValue(output)!, Name = r.GetValue(name),
                    KindsLayer = r.GetValue(kindsLayer), KindsProperty = r.GetValue(kindsProperty),
                    BuildingsLayer = r.GetValue(buildings), ResProperty = r.GetValue(res)!, Scale = r.GetValue(scale),
                });
                Console.Out.WriteLine($"imported {result.Columns}x{result.Rows} cells, {result.Buildings} buildings, {result.Tiles} tiles from {result.Tilesets} tilesets: {result.MapFile}, {result.BundleFile}");
                return 0;
            }
            catch (MapImportException e)
            {
                Console.Error.WriteLine("loomkit map: " + e.Message);
                return 1;
            }
            catch (IOException e)
            {
                // Covers failures of the file system itself, such as a full disk, which have no
                // place in the map to report.
                Console.Error.WriteLine("loomkit map: " + e.Message);
                return 1;
            }
        });
        return cmd;
    }
}
