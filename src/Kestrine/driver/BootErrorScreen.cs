using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrine;

/// <summary>
/// A full-screen report of a boot that cannot go on (the entry script failed): the message with its traceback
/// and how to retry. F5 restarts the boot.
/// </summary>
public class BootErrorScreen : Behaviour
{
    private Text? _text;

    public static BootErrorScreen Show(string title, string detail)
    {
        var root = new SceneObject("BootErrorScreen");
        var screen = root.AddComponent<BootErrorScreen>();
        screen.Build(title, detail);
        return screen;
    }

    public string shownText => _text?.text ?? "";

    private void Build(string title, string detail)
    {
        sceneObject.AddComponent<Canvas>();
        var background = new SceneObject("Background", typeof(RectTransform));
        background.transform.SetParent(transform, false);
        Stretch((RectTransform)background.transform, 0);
        background.AddComponent<Image>().color = new Color(0.08f, 0.05f, 0.05f, 1f);

        var label = new SceneObject("Message", typeof(RectTransform));
        label.transform.SetParent(transform, false);
        Stretch((RectTransform)label.transform, 24);
        _text = label.AddComponent<Text>();
        _text.fontSize = 18;
        _text.color = new Color(1f, 0.85f, 0.8f, 1f);
        _text.text = title + "\n\n" + detail + "\n\nPress F5 to restart the boot.";
    }

    private static void Stretch(RectTransform rect, float margin)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(-2 * margin, -2 * margin);
        rect.anchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5))
            BootRecovery.RestartBoot("F5 pressed on the error screen");
    }
}
