using Engine;

namespace Kestrine;

/// <summary>The component of "RestartScene": tears the old driver down and boots "InitScene" again.</summary>
public class Restart : Behaviour
{
    public const string SceneName = "RestartScene";

    /// <summary>Why the package cannot restart the boot, or null when its restart scene is there. Asked at the
    /// start of the boot, so that a package without it fails at once rather than at the first restart.</summary>
    public static string? MissingSceneReason() => SceneManager.SceneExists(SceneName)
        ? null
        : "the package " + Application.content.Location + " has no scene '" + SceneName + "' ("
          + "Scenes/" + SceneName + ".json), which the boot loads to restart itself";

    protected override void Start() => BootAgain();

    /// <summary>Destroys the "Driver" object, if there is one, and loads "InitScene".</summary>
    public static void BootAgain()
    {
        var driver = SceneObject.Find("Driver");
        if (driver != null)
            SceneObject.Destroy(driver);
        SceneManager.LoadScene("InitScene");
    }
}
