using Engine;

namespace Kestrine.Tests.Ui;

/// <summary>
/// The login panel's picture from the encrypted bundle, in the real player on each platform that keeps the
/// bundle with the shipped files (desktop, ios: only lua.zip goes to the data folder) or in the data folder
/// (android): the emblem is drawn, not the white square of an image without its sprite.
/// </summary>
public sealed class BundlePictureRunTests
{
    [Theory]
    [InlineData("desktop")]
    [InlineData("ios")]
    [InlineData("android")]
    public void TheEmblemFromTheBundleIsDrawn(string platform)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "this test runs the player in a window and needs an X display");
        string data = Path.Combine(Path.GetTempPath(), "kestrine-bundle-" + platform + "-" + Guid.NewGuid().ToString("N"));
        string screenshot = data + ".png";
        try
        {
            using var player = new PlayerProcess("--package", PlayerProcess.DemoPackage, "--data", data, "--console", "off",
                "--platform", platform, "--frames", "150", "--screenshot", screenshot);
            Assert.Equal(0, player.WaitForExit(150000));
            Assert.Contains(player.Lines, l => l.Contains("[LoginView] picture from the encrypted bundle in"));
            Texture2D shot = Texture2D.Decode(File.ReadAllBytes(screenshot)) ?? throw new Xunit.Sdk.XunitException("the screenshot is not a PNG");
            // The emblem's middle (its box is x 747..827, y 253..333 from the bottom at 1280 x 720).
            Color middle = shot.GetPixel(787, 293);
            Assert.False(middle.r > 0.9f && middle.g > 0.9f && middle.b > 0.9f, $"the emblem's middle is {middle}: a white square");
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
            File.Delete(screenshot);
        }
    }
}
