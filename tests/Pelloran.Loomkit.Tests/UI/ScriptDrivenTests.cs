using System.Numerics;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>Scenes and views driven from a script, as the game drives them.</summary>
public sealed class ScriptDrivenTests : IDisposable
{
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    [Fact]
    public void A_script_enters_through_Loading_opens_a_window_a_modal_popup_and_a_module_and_hears_a_click()
    {
        // The binding layer hands string arrays to scripts as objects; scripts pass them back as they got them.
        _u.Lua["popupPreload"] = new[] { "ui/popup" };
        _u.Lua["loadingPreload"] = new[] { "pre/a" };
        _u.Lua.DoString("""
            local SM = Pelloran.Loomkit.SceneManagerEx.Instance
            Loading = { OnStart = function(self)
              SM:StartPreload(nil, function() SM:EnterWaitScene() end)
            end }
            Popup = { OnAwake = function(self, view)
              SM:AddEvent(view.Id, 1, view:GetChild("Btn_Ok"), function(btn) clicked = btn.Name end, nil)
            end }
            City = { OnStart = function(self)
              SM:AddUI("Main", "ui/main", "MainUI", {}, true)
              SM:AddModule(SM.CurrScene.UILayer, "Mod", "ui/main", "MainUI", {})
              SM:AddPopup("Shop", "ui/popup", "Popup", popupPreload, true, Popup, nil, true, false)
            end }
            SM:EnterScene("Main", nil, City, nil, Loading, loadingPreload, false)
            """);

        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { Id: "Main", IsActive: true } s && s.GetPopup("Shop") != null && s.GetModule("Mod") != null));
        _u.Frame();
        var scene = _u.Scenes.CurrScene!;
        Assert.NotNull(scene.GetUI("Main"));
        Assert.Equal(["ModalLayer", "Shop"], scene.PopupLayer!.Transform.Children.Select(c => c.SceneObject.Name));

        _u.Click(new Vector2(667, 375));
        Assert.Equal("Btn_Ok", _u.Global("clicked"));

        // The popup allows closing by a click beside it, on the modal layer.
        _u.Click(new Vector2(20, 20));
        _u.Frame();
        Assert.Null(scene.GetPopup("Shop"));
        Assert.Empty(scene.PopupLayer!.Transform.Children);
    }
}
