using System.Text;
using Pelloran.Loomkit;

namespace Brackwater.Fuzz;

/// <summary>The language file's reader over mutated files: it takes every text, so only an escape is a finding.</summary>
public sealed class LanguageTarget : FuzzTarget
{
    public override string Name => "language";

    public override IReadOnlyList<byte[]> Seeds() =>
    [
        Samples.Utf8("LoginPanel|Title\nWelcome\n back \nLoginPanel|Ok\nOK\n登录|标题\n欢迎\r\n回来\n"),
        Samples.Utf8("A|x\n" + string.Concat(Enumerable.Repeat("text line\n", 200))),
    ];

    public override bool Run(byte[] input)
    {
        var lines = Encoding.UTF8.GetString(input).Split('\n').Select(l => l.TrimEnd('\r'));
        ResourceManager.ParseLanguageText(lines);
        return true;
    }
}
