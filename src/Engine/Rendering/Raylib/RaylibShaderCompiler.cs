using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Compiles a pass with its keywords into a program. raylib reports compiler messages only to its log and
/// gives back id 0 for a compile error and its default shader for a link error: both count as failure here,
/// and the compiler's first error line, caught from the log while compiling, becomes the message.
/// </summary>
internal static unsafe class RaylibShaderCompiler
{
    private static readonly List<string> Captured = new();

    public static RaylibProgram? Compile(ShaderPass pass, IReadOnlyList<string> defines, out string? error)
    {
        var header = new StringBuilder("#version 330\n");
        foreach (string d in defines)
            header.Append("#define ").Append(d).Append('\n');
        string prefix = header.ToString();
        // Line numbers in messages count from the pass's own first line.
        string vs = prefix + "#line 1\n" + LightShaderCode.Expand(pass.vertex);
        string fs = prefix + "#line 1\n" + LightShaderCode.Expand(pass.fragment);

        Captured.Clear();
        Raylib.SetTraceLogCallback(&Capture);
        Raylib_cs.Shader shader;
        try
        {
            shader = Raylib.LoadShaderFromMemory(vs, fs);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
        }
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = FirstError(shader.Id == 0 ? "does not compile" : "does not link");
            return null;
        }
        error = null;
        return new RaylibProgram(shader);
    }

    public static void Release(RaylibProgram program) => Raylib.UnloadShader(program.shader);

    private static string FirstError(string fallback)
    {
        string stage = "";
        foreach (string message in Captured)
        {
            if (message.Contains("Failed to compile vertex", StringComparison.Ordinal))
                stage = "vertex stage: ";
            else if (message.Contains("Failed to compile fragment", StringComparison.Ordinal))
                stage = "fragment stage: ";
            foreach (string marker in new[] { "Compile error: ", "Link error: " })
            {
                int at = message.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0)
                    continue;
                string text = message[(at + marker.Length)..].Trim();
                string first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
                return (marker.StartsWith("Link", StringComparison.Ordinal) ? "link: " : stage) + first;
            }
        }
        return fallback;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Capture(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Captured.Add(Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch
        {
            // A message that cannot be formatted is left out; nothing may escape into native code.
        }
    }
}
