using Pelloran.Bramble;
using Pelloran.Loomkit;

// Writes the script annotation file of the shell's registered classes:
//   dotnet run --project tools/Bramble.Gen -- [OUTPUT]   (default: src/Pelloran.Loomkit/script/lua/types/loomkit.lua)
var output = args.Length > 0 ? args[0] : Path.Combine("src", "Pelloran.Loomkit", "script", "lua", "types", "loomkit.lua");
LuaBinder.EnsureNames();
var text = LuaAnnotations.Write(LuaBinder.Types);
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
File.WriteAllText(output, text);
Console.WriteLine("bramble-gen: wrote " + output + " (" + LuaBinder.Types.Length + " classes)");
