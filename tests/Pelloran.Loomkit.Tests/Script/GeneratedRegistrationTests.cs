/*
 * Fails when a type held by the Lua binder, or a base it is bound with, would fall back to
 * reflection, and names the offenders so their code can be generated.
 */
using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit.Tests.Script;

[Collection("static-state")]
public class GeneratedRegistrationTests
{
    [Fact]
    public void Every_registered_class_and_base_is_bound_from_generated_code()
    {
        using var scope = new LuaHostScope();
        var missing = ScriptSurface.Of(LuaBinder.Types)
            .Where(c => !ScriptSurface.HasGeneratedRegistration(c.Type))
            .Select(c => c.FullName)
            .ToList();
        Assert.True(missing.Count == 0, "bound by reflection (run `./loomkit api`): " + string.Join(", ", missing));
    }
}
