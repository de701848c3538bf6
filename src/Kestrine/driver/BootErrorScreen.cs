using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrine;

/// <summary>
/// A full-screen report of a boot that cannot go on: the message with its whole traceback and how to retry.
/// It is drawn above every other canvas (the loading picture's among them). F5, a click or a tap restarts the
/// boot. While it shows, the application counts as failed, so a player run that ends here exits non-zero.
/// </summary>
public class BootErrorScreen : Behaviour
{
    public const int SortingOrder = int.MaxValue;
    private const int Margin = 24;
    private const int LargestFontSize = 18;
    private const int SmallestFontSize = 9;

    private Text? _text;

    public static BootErrorScreen Show(string title, string detail)
    {
        var root = new SceneObject("BootErrorScreen");
        var screen = root.AttachComponent<BootErrorScreen>();
        screen.Build(title, detail);
        Application.ReportFailure(title);
        return screen;
    }

    public string shownText => _text?.text ?? "";

    public static string RetryHint => Application.isMobilePlatform
        ? "Tap the screen to try again."
        : "Press F5 (or click) to restart the boot.";

    private void Build(string title, string detail)
    {
        sceneObject.AttachComponent<Canvas>().sortingOrder = SortingOrder;
        var background = new SceneObject("Background", typeof(LayoutRect));
        background.transform.SetParent(transform, false);
        Stretch((LayoutRect)background.transform, 0);
        background.AttachComponent<Image>().color = new Color(0.08f, 0.05f, 0.05f, 1f);

        var label = new SceneObject("Message", typeof(LayoutRect));
        label.transform.SetParent(transform, false);
        Stretch((LayoutRect)label.transform, Margin);
        _text = label.AttachComponent<Text>();
        _text.color = new Color(1f, 0.85f, 0.8f, 1f);
        _text.text = title + "\n\n" + detail + "\n\n" + RetryHint;
        _text.fontSize = FontSizeFor(_text.text);
    }

    // A long traceback gets a smaller font so that all of it fits on the screen.
    private static int FontSizeFor(string text)
    {
        int lines = text.Split('\n').Length;
        float available = Screen.height - 2 * Margin;
        return Math.Clamp((int)(available / (lines * 1.2f)), SmallestFontSize, LargestFontSize);
    }

    private static void Stretch(LayoutRect rect, float margin)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeOffset = new Vector2(-2 * margin, -2 * margin);
        rect.anchorOffset = Vector2.Zero;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
            BootRecovery.RestartBoot("F5 pressed on the error screen");
        else if (Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began))
            BootRecovery.RestartBoot("the error screen was tapped");
    }

    protected override void OnDestroy() => Application.ReportFailure(null);
}
