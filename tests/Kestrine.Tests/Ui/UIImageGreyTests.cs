/*
 * Checks how `UIImage.SetGrey` swaps an image's material for a grey copy and puts the earlier one
 * back. `FakeMaterials` takes the place of the engine's materials and records shader lookups, so
 * the tests can tell a cached shader from a new search. The material source and the grey shaders
 * are static on `UIImage`, so each test installs its own fake before greying, and the grey state
 * is reset both before and after every test.
 */
using System.Numerics;
using Corvel.ui;
using Engine;

namespace Kestrine.Tests.Ui;

public sealed class UIImageGreyTests : WidgetFixture
{
    /// <summary>
    /// Being a record, two materials with the same shader name are equal, so `Assert.Equal` checks
    /// the shader while `Assert.Same` checks that no new copy was made.
    /// </summary>
    private sealed record Material(string Shader);

    /// <summary>Shaders are their names; a copy is a new material with the other shader.</summary>
    private sealed class FakeMaterials(params string[] shaders) : IUiMaterials
    {
        public readonly List<string> Lookups = new();

        public object? FindShader(string name)
        {
            // Recorded before the result is known, so failed lookups count too.
            Lookups.Add(name);
            return shaders.Contains(name) ? name : null;
        }

        /// <summary>
        /// An image without a material counts as using the default shader, which is why the tests
        /// can grey a fresh image.
        /// </summary>
        public bool UsesDefaultUiShader(object? material) => material is null or Material { Shader: "UI/Default" };

        public object CopyWithShader(object? material, object shader) => new Material((string)shader);
    }

    private readonly List<(string Message, LogType Type)> _log = new();
    private readonly LogMessageHandler _listen;

    public UIImageGreyTests()
    {
        UIImage.ResetGreyState();
        _listen = (message, _, type) => { lock (_log) _log.Add((message, type)); };
        ConsoleLog.MessageReceivedThreaded += _listen;
    }

    public override void Dispose()
    {
        // The event is static: a handler left on it would keep this object alive and go on
        // collecting messages from later tests.
        ConsoleLog.MessageReceivedThreaded -= _listen;
        UIImage.ResetGreyState();
        base.Dispose();
    }

    private UIImage Image() => Add<UIImage>("image", Vector2.Zero, new Vector2(10, 10));

    [Fact]
    public void Grey_twice_keeps_the_material_from_before_and_off_restores_it()
    {
        var materials = new FakeMaterials(UIImage.DefaultGreyShaderName);
        UIImage.Materials = materials;
        UIImage image = Image();
        // Switching grey off on an image that was never grey must change nothing.
        image.SetGrey(false);
        Assert.Null(image.material);
        image.SetGrey(true);
        object grey = image.material!;
        Assert.Equal(new Material(UIImage.DefaultGreyShaderName), grey);
        // The second call must not store the grey material as the one to restore, or switching off
        // would leave the image grey.
        image.SetGrey(true);
        Assert.Same(grey, image.material);
        image.SetGrey(false);
        Assert.Null(image.material);
        Assert.False(image.isGrey);
    }

    [Fact]
    public void Shaders_are_looked_up_once_for_all_images_and_chosen_by_the_current_shader()
    {
        var materials = new FakeMaterials(UIImage.DefaultGreyShaderName, UIImage.EtcGreyShaderName);
        UIImage.Materials = materials;
        UIImage a = Image(), b = Image(), etc = Image();
        // This name differs from "UI/Default", so `UsesDefaultUiShader` is false and the other
        // grey shader is chosen.
        etc.material = new Material("UI/DefaultETC1");
        a.SetGrey(true);
        b.SetGrey(true);
        etc.SetGrey(true);
        // Three images but two lookups: `b` reuses the shader found for `a`, and only `etc` needs
        // another.
        Assert.Equal([UIImage.DefaultGreyShaderName, UIImage.EtcGreyShaderName], materials.Lookups);
        Assert.Equal(new Material(UIImage.EtcGreyShaderName), etc.material);
        etc.SetGrey(false);
        Assert.Equal(new Material("UI/DefaultETC1"), etc.material);
    }

    [Fact]
    public void A_shader_set_by_scripts_is_used_without_a_lookup()
    {
        // No shader can be found here, so a grey material can only come from `GreyShader`.
        var materials = new FakeMaterials();
        UIImage.Materials = materials;
        UIImage.GreyShader = "mine";
        UIImage image = Image();
        image.SetGrey(true);
        Assert.Equal(new Material("mine"), image.material);
        Assert.Empty(materials.Lookups);
    }

    [Fact]
    public void A_missing_grey_shader_warns_once_and_leaves_the_image_as_it_was()
    {
        UIImage.Materials = new FakeMaterials();
        UIImage image = Image(), other = Image();
        image.SetGrey(true);
        other.SetGrey(true);
        image.SetGrey(true);
        Assert.Null(image.material);
        Assert.False(image.isGrey);
        // Three attempts on two images give one warning, so the failure is remembered across
        // images.
        Assert.Single(_log, l => l.Type == LogType.Warning && l.Message.Contains(UIImage.DefaultGreyShaderName));
        // The reset also forgets the failure, so the next attempt warns again and the total
        // becomes 2.
        UIImage.ResetGreyState();
        Image().SetGrey(true);
        Assert.Equal(2, _log.Count(l => l.Message.Contains(UIImage.DefaultGreyShaderName)));
    }
}
