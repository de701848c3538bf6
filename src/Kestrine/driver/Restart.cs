using Engine;

namespace Kestrine;

/// <summary>The component of "RestartScene": tears the old driver down and boots "InitScene" again.</summary>
public class Restart : Behaviour
{
    protected override void Start()
    {
        var driver = SceneObject.Find("Driver");
        if (driver != null)
            SceneObject.Destroy(driver);
        SceneManager.LoadScene("InitScene");
    }
}
