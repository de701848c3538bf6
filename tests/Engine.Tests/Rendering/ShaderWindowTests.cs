/*
 * Compiles shaders on a real window and checks the pixels they draw, the variants kept and the
 * errors logged. UsePackage or UseGamePackage sets the content first, and the lookups and draws
 * then run inside WindowRun.On, which supplies the device. Most draws go through BlitOverClear,
 * which clears a one-pixel target beforehand, so an untouched clear colour proves that a draw was
 * skipped. The asserts follow after the window run, on the values it returned.
 */
namespace Engine.Tests.Rendering;

/// <summary>Shaders compiled on a real window: broken ones are reported and skipped, keywords pick variants.</summary>
public class ShaderWindowTests : ShaderTest
{
    /// <summary>
    /// Red is tested before green, so it wins if both keywords are on, and blue means neither.
    /// BROKEN adds a line that cannot compile, which makes only the variants with that keyword
    /// fail.
    /// </summary>
    private const string Pick = """
        out vec4 fragColor;
        void main()
        {
        #ifdef TINT_RED
            fragColor = vec4(1.0, 0.0, 0.0, 1.0);
        #elif defined(TINT_GREEN)
            fragColor = vec4(0.0, 1.0, 0.0, 1.0);
        #else
            fragColor = vec4(0.0, 0.0, 1.0, 1.0);
        #endif
        #ifdef BROKEN
            this is not glsl;
        #endif
        }
        """;

    [Fact]
    public void EveryShaderOfTheGameCompiles()
    {
        UseGamePackage();
        // Collects the names that fail instead of stopping at the first. Comparing with true
        // counts a shader that was not found as unsupported too.
        string[] unsupported = WindowRun.On(32, 32, _ =>
            new[] { "Downsample", "Blur", "Bright", "Combine" }.Select(n => "MARLO/ImageEffect/" + n)
                .Concat(["MARLO/UI/Default_Gray", "MARLO/UI/DefaultETC1_Gray", "Engine/UI", "Engine/Copy", "Engine/VertexColor", "Engine/Lit"])
                .Where(n => Shader.Find(n)?.isSupported != true).ToArray());

        Assert.Empty(unsupported);
        Assert.Empty(Errors);
    }

    [Fact]
    public void KeywordsOfTheMaterialOrTheGlobalsPickTheVariantCompiledOnFirstUse()
    {
        UsePackage(("Test/Pick", OnePass("Test/Pick", Pick, "", "TINT_RED", "TINT_GREEN", "BROKEN")));
        var (colours, variants) = WindowRun.On(32, 32, device =>
        {
            Shader shader = Shader.Find("Test/Pick")!;
            var material = new Material(shader);
            RenderTexture target = RenderTexture.TakePooled(1, 1);
            var picture = new Texture2D(1, 1);
            var seen = new List<Color32>();
            // Draws with whatever keywords are on at the moment and records the resulting pixel,
            // so the order of the calls below is the order of the expected colours.
            void Draw()
            {
                Graphics.Blit(picture, target, material, 0);
                seen.Add(device.ReadPixels(target).GetPixel(0, 0));
            }
            Draw();
            material.EnableKeyword("TINT_RED");
            Draw();
            material.DisableKeyword("TINT_RED");
            // This time the keyword is set globally and the material has none, so a green pixel
            // shows that the global set is also consulted.
            Shader.EnableKeyword("TINT_GREEN");
            Draw();
            Shader.DisableKeyword("TINT_GREEN");
            Draw();
            return (seen, shader.VariantCount(device));
        });

        Assert.Equal([new Color32(0, 0, 255, 255), new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255)], colours);
        // Four draws need only three variants, since the last one has no keywords again and reuses
        // the first. The variant with BROKEN was never asked for and so never compiled, which is
        // why no error is logged.
        Assert.Equal(3, variants);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AShaderThatDoesNotCompileLogsOneLineIsNotSupportedAndDrawsNothing()
    {
        UsePackage(("Test/Broken", """
            {
              "name": "Test/Broken",
              "passes": [
                { "fragment": "out vec4 fragColor; void main() { fragColor = vec4(1.0); }" },
                { "name": "GLOW", "fragment": "out vec4 fragColor; void main() { fragColor = vec4(1.0) }" }
              ]
            }
            """));
        var (supported, pixel) = WindowRun.On(32, 32, device =>
        {
            Shader shader = Shader.Find("Test/Broken")!;
            // Pass 1 lacks a semicolon while pass 0 is valid. One bad pass is enough to make the
            // whole shader unsupported, and blitting with it must leave the black clear colour.
            return (shader.isSupported, BlitOverClear(device, new Material(shader), 1, Color.black));
        });

        Assert.False(supported);
        Assert.Equal(new Color32(0, 0, 0, 255), pixel);
        string line = Assert.Single(Errors);
        Assert.StartsWith("shader Test/Broken: pass 1 (GLOW), keywords (none): ", line);
        Assert.Contains("error", line);
        // Compiler output may span several lines, but the log entry has to stay on one.
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void AVariantThatDoesNotCompileIsReportedOnceWithItsKeywordsAndSkipped()
    {
        UsePackage(("Test/Pick", OnePass("Test/Pick", Pick, "", "TINT_RED", "TINT_GREEN", "BROKEN")));
        var (supported, pixel) = WindowRun.On(32, 32, device =>
        {
            Shader shader = Shader.Find("Test/Pick")!;
            var material = new Material(shader);
            material.EnableKeyword("BROKEN");
            material.EnableKeyword("TINT_RED");
            // The result of this first draw is ignored. It is there so that the second draw meets
            // a variant already known to be broken, which must not be reported again.
            BlitOverClear(device, material, 0, Color.white);
            return (shader.isSupported, BlitOverClear(device, material, 0, Color.white));
        });

        // A failing variant does not make the shader unsupported; only draws that need that
        // variant are skipped. White remains, where a working TINT_RED would have given red.
        Assert.True(supported);
        Assert.Equal(new Color32(255, 255, 255, 255), pixel);
        string line = Assert.Single(Errors);
        // The keywords are listed in the order the shader declares them, not in the order they
        // were enabled.
        Assert.StartsWith("shader Test/Pick: pass 0, keywords TINT_RED BROKEN: ", line);
    }

    [Fact]
    public void ANewKeywordSetEveryFrameKeepsAtMostTheCapOfVariantsAndStillDrawsEachRightly()
    {
        string[] words = ["K0", "K1", "K2", "K3", "K4", "K5"];
        // Each keyword adds its own bit, so the shader recomputes the mask and draws it as red =
        // mask * 4. With K0 and K2 on, v is 1 + 4 = 5 and the red byte 20. The largest mask used,
        // 39, gives 156, so no value saturates and each set has its own colour.
        string body = "out vec4 fragColor;\nvoid main()\n{\n    float v = 0.0;\n" +
            string.Concat(words.Select((w, i) => $"#ifdef {w}\n    v += {1 << i}.0;\n#endif\n")) +
            "    fragColor = vec4(v * 4.0 / 255.0, 0.0, 0.0, 1.0);\n}\n";
        UsePackage(("Test/Many", OnePass("Test/Many", body, "", words)));
        var warnings = new List<string>();
        LogMessageHandler listen = (message, _, type) =>
        {
            if (type == ConsoleMessageKind.Warning)
                warnings.Add(message);
        };
        ConsoleLog.MessageReceivedThreaded += listen;
        try
        {
            var (reds, variants) = WindowRun.On(32, 32, device =>
            {
                Shader shader = Shader.Find("Test/Many")!;
                var material = new Material(shader);
                var reds = new List<int>();
                // Sets 0..39, then set 0 again: the least used variant by then, so it was freed and is compiled anew.
                foreach (int mask in Enumerable.Range(0, 40).Append(0))
                {
                    // Every keyword is set or cleared on each round, because the material still
                    // carries those of the previous mask.
                    for (int i = 0; i < words.Length; i++)
                    {
                        if ((mask & (1 << i)) != 0)
                            material.EnableKeyword(words[i]);
                        else
                            material.DisableKeyword(words[i]);
                    }
                    reds.Add(BlitOverClear(device, material, 0, Color.white).r);
                }
                return (reds, shader.VariantCount(device));
            });

            // A variant mixed up with another would show as a wrong number at its place in this
            // list, including the recompiled set 0 at the end.
            Assert.Equal(Enumerable.Range(0, 40).Append(0).Select(m => m * 4), reds);
            Assert.Equal(Shader.MaxVariants, variants);
            // The 40 different sets pass the cap several times, yet only the first time may warn.
            Assert.Single(warnings, w => w.StartsWith("shader Test/Many: more than 32 keyword sets in use"));
            Assert.Empty(Errors);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= listen;
        }
    }

    /// <summary>Clears a one-pixel target, blits through the material's pass and reads the pixel back.</summary>
    private static Color32 BlitOverClear(Engine.Rendering.RaylibDevice device, Material material, int pass, Color clear)
    {
        // The target is cleared before the blit because a pooled texture may still hold an earlier
        // picture. The pixel is read before the texture goes back, and returning it lets the many
        // calls of one test share a single target.
        RenderTexture target = RenderTexture.TakePooled(1, 1);
        device.SetRenderTarget(target);
        device.Clear(clear);
        Graphics.Blit(new Texture2D(1, 1), target, material, pass);
        Color32 pixel = device.ReadPixels(target).GetPixel(0, 0);
        RenderTexture.ReturnPooled(target);
        return pixel;
    }
}
