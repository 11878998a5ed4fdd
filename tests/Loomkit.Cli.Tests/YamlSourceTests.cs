/*
 * Checks that templates written in YAML go through the packer like JSON ones, and that bad YAML is
 * reported with its file, place and reason. Each test starts from the game that PackFixtures
 * writes into a scratch folder, then adds or swaps a template and runs the packer.
 */
using Loomkit.Cli.Pack;

namespace Loomkit.Cli.Tests;

public class YamlSourceTests : IDisposable
{
    // First, so that the bundles the packer opens are this test's alone.
    private readonly BundleScope _bundles = new();
    private readonly Scratch _s = new();

    public YamlSourceTests() => PackFixtures.WriteGame(_s);

    /// <summary>
    /// The bundle scope ends before the scratch folder that held the packed files is removed.
    /// </summary>
    public void Dispose()
    {
        _bundles.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// The three references spell the bundle differently, in case and with or without the
    /// extension. The digests match only if each resolves as in the JSON form.
    /// </summary>
    private const string LoginYaml = """
        format: pelloran.template
        version: 1
        objects:
          - name: LoginPanel
            components:
              - type: PackProbe
                fields:
                  Label: 登录
                  Icon: { $asset: { bundle: Art/Common, name: right } }
                  Picture: { $asset: { bundle: art/common.bundle, name: halves } }
                  Face: { $asset: { bundle: art/common, name: face } }
            children:
              - name: Title
        """;

    [Fact]
    public void A_yaml_template_packs_to_the_same_bundle_as_its_json_form()
    {
        var json = Packer.Run(new PackOptions { Source = _s["game"], Output = _s["json"] }).Files.Single(f => f.Path == "res/ui/login.bundle");
        // The JSON template goes first, so that LoginPanel is defined once and the second bundle
        // comes from the YAML alone.
        File.Delete(_s["game/res/ui/login/LoginPanel.template.json"]);
        _s.Write("game/res/ui/login/LoginPanel.template.yaml", LoginYaml);
        var yaml = Packer.Run(new PackOptions { Source = _s["game"], Output = _s["yaml"] }).Files.Single(f => f.Path == "res/ui/login.bundle");
        Assert.Equal(json.Md5, yaml.Md5);
    }

    [Theory]
    [InlineData("format: pelloran.template\nversion: 1\nobjects:\n  - name: A\n    name: B\n", "line 5", "Duplicate key name")]
    [InlineData("format: [unclosed\n", "line 2", "not valid YAML")]
    [InlineData("format: pelloran.template\nversion: \"1\"\nobjects:\n  - name: A\n", "", "version 0 is not supported")]
    public void Bad_yaml_is_reported_with_its_line(string yaml, string place, string reason)
    {
        _s.Write("game/res/ui/login/Bad.template.yml", yaml);
        var e = Assert.Throws<PackException>(() => Packer.Run(new PackOptions { Source = _s["game"], Output = _s["out"] }));
        Assert.Equal(("res/ui/login/Bad.template.yml", place), (e.File, e.Place));
        Assert.Contains(reason, e.Reason);
    }
}
