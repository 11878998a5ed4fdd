using System.Globalization;
using System.Text.RegularExpressions;

namespace Loomkit.Cli.Serve;

/// <summary>
/// The command ids of the development game server (docs/protocol.md), read from the sample game's
/// game/src/code/gamecommands.lua, which the command is built with and the game's scripts require.
/// </summary>
public static partial class GameCommands
{
    /// <summary>The name of the ids file inside the command's assembly.</summary>
    public const string ResourceName = "gamecommands.lua";

    private static readonly IReadOnlyDictionary<string, ushort> Ids = Read();

    public static ushort KeepAliveRequest => Id(nameof(KeepAliveRequest));
    public static ushort KeepAliveReply => Id(nameof(KeepAliveReply));
    public static ushort LoginRequest => Id(nameof(LoginRequest));
    public static ushort LoginReply => Id(nameof(LoginReply));
    public static ushort Echo => Id(nameof(Echo));
    public static ushort EchoReply => Id(nameof(EchoReply));
    public static ushort Chat => Id(nameof(Chat));
    public static ushort ChatBroadcast => Id(nameof(ChatBroadcast));
    public static ushort Push => Id(nameof(Push));

    /// <summary>Every id of the file by name.</summary>
    public static IReadOnlyDictionary<string, ushort> All => Ids;

    private static ushort Id(string name) =>
        Ids.TryGetValue(name, out var id) ? id : throw new InvalidOperationException($"{ResourceName} has no command {name}");

    private static Dictionary<string, ushort> Read()
    {
        using var stream = typeof(GameCommands).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the command is built without {ResourceName}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads the ids file: a Lua table of <c>Name = number,</c> lines; comments and the table's own lines are skipped.</summary>
    public static Dictionary<string, ushort> Parse(string text)
    {
        var ids = new Dictionary<string, ushort>(StringComparer.Ordinal);
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("--", StringComparison.Ordinal) || line is "return {" or "}") continue;
            var m = Entry().Match(line);
            if (!m.Success || !ushort.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw new FormatException($"{ResourceName} line {lineNo}: expected `Name = number,` (0-65535), got \"{line}\"");
            if (!ids.TryAdd(m.Groups[1].Value, id))
                throw new FormatException($"{ResourceName} line {lineNo}: {m.Groups[1].Value} is named twice");
        }
        return ids;
    }

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)\s*=\s*([0-9]+)\s*,?\s*(--.*)?$")]
    private static partial Regex Entry();
}
