/*
 * Runs the settings panel's script against real preferences and reads the outcome from the engine,
 * the stored keys and the panel's own widgets. The constructor loads the scripts and defines the
 * Lua helper part; each test then calls SettingsView.Show, which must come before part is used,
 * since part looks inside the built panel. Results are joined into one string with bars, so a
 * single comparison covers several values.
 */
using Engine;
using Kestrine.Tests.Binding;

namespace Kestrine.Tests.Ui;

/// <summary>
/// SettingsView.lua over the game's template: what is stored is applied as the panel is built (the next
/// start), each change is applied and stored at once, and the panel's words follow the language.
/// </summary>
public sealed class SettingsViewTests : GameScriptTest
{
    public SettingsViewTests()
        : base()
    {
        // The base constructor has already set the search paths that these require calls need.
        // SoundView is replaced by a table whose Clicked hands the function back unchanged, and it
        // is defined before SettingsView is loaded.
        Lua.DoString("""
            require 'pelbrook'
            require 'Texts'
            SoundView = { Clicked = function(fn) return fn end }
            require 'SettingsView'
            function part(path, kind)
                return Kestrine.Util.Child(Engine.SceneObject.Find('SettingsPanel'), 'canvas/SettingsPanel/' .. path):FindComponent(kind)
            end
            """);
    }

    [Fact]
    public void TheStoredChoicesAreAppliedWhenThePanelIsBuilt()
    {
        // The preferences are written before Show, as building the panel is what applies them. The
        // third value is false because a stored map.quality of low leaves the screenEffects toggle
        // off.
        Assert.Equal("true|true|false|true", Text("""
            local Prefs = Engine.StoredPreferences
            Prefs.SetString('settings.shadows', 'high')
            Prefs.SetString('map.quality', 'low')
            Prefs.SetFloat('settings.musicVolume', 0.25)
            Texts.Load()
            SettingsView.Show()
            return tostring(Engine.SceneLook.shadows == Engine.ShadowDetail.High) .. '|' .. tostring(part('shadows/high', 'Toggle').isChecked) .. '|' ..
                tostring(part('screenEffects', 'Toggle').isChecked) .. '|' .. tostring(math.abs(part('music', 'Slider').value - 0.25) < 1e-6)
            """));
    }

    [Fact]
    public void AChangeIsAppliedStoredAndRelabelledAtOnce()
    {
        Lua.DoString("SettingsView.Show() SettingsView.Open()");
        Loop.host = new Engine.Rendering.HeadlessFrameHost(new Engine.Rendering.HeadlessDevice());
        Loop.Step(0.02f); // the toggles join their groups as they start, the first time the panel shows
        // The English words are collected in a table before the language goes back to zh; read
        // afterwards they would be Chinese. The empty defaults make a key that was not stored show
        // up as an empty field.
        Assert.Equal("true|low|low|en|Settings|Shadows|Off|zh|设置", Text("""
            local Prefs = Engine.StoredPreferences
            part('shadows/low', 'Toggle').isChecked = true
            part('screenEffects', 'Toggle').isChecked = false
            part('language/en', 'Toggle').isChecked = true
            local english = { tostring(Engine.SceneLook.shadows == Engine.ShadowDetail.Low), Prefs.GetString('settings.shadows', ''), Prefs.GetString('map.quality', ''),
                Prefs.GetString('settings.textLanguage', ''), part('title', 'Text').text, part('shadowsLabel', 'Text').text,
                part('screenEffects/label', 'Text').text }
            part('language/zh', 'Toggle').isChecked = true
            return table.concat(english, '|') .. '|' .. Texts.language .. '|' .. part('title', 'Text').text
            """));
    }

    [Fact]
    public void TheVolumeListenersHearTheStoredValuesAndEveryChange()
    {
        // The listener is added before Show and no volume is stored here, so it first hears 0.8
        // for both kinds; moving the music slider then reports music alone. One decimal hides
        // float rounding.
        Assert.Equal("music=0.8 effects=0.8 music=0.5", Text("""
            local heard = {}
            SettingsView.AddVolumeListener(function(kind, v) heard[#heard + 1] = kind .. '=' .. string.format('%.1f', v) end)
            SettingsView.Show()
            part('music', 'Slider').value = 0.5
            return table.concat(heard, ' ')
            """));
    }
}
