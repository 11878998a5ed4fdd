using Bramble.Gen;

// Writes the script reference (docs/script-api.md) and the annotation file from the registration generator's model:
//   dotnet run --project tools/Bramble.Gen -- [--check] [REPO_ROOT]   (also `./loomkit api`)
bool check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToArray();
var root = rest.Length > 0 ? rest[0] : ScriptApiFiles.FindRoot(Directory.GetCurrentDirectory());
if (root == null || !File.Exists(Path.Combine(root, "Brackwater.slnx")))
{
    Console.Error.WriteLine("bramble-gen: not inside the repository (no Brackwater.slnx found); give its root as the argument");
    return 2;
}
return ScriptApiFiles.Run(root, check, Console.Out, Console.Error);
