using System.Numerics;
using Engine.Rendering;
using static TestSupport.WindowRun;

namespace Engine.Tests.Rendering.Particles;

/// <summary>Sprites standing in the world: placed by their pivot, mirrored by the flips, ordered, batched by picture.</summary>
public class WorldSpriteWindowTests : ShaderTest
{
    private const int W = 320, H = 180;
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255);

    public WorldSpriteWindowTests() => UsePackage();

    private static Sprite TwoColours()
    {
        // Left pixel red, right pixel blue; 2 pixels per unit: 1 m wide, 0.5 m high.
        Texture2D picture = Picture(2, 1, Color.red, (1, 0, Color.blue));
        picture.filterMode = FilterMode.Point;
        picture.Apply();
        return Sprite.Create(picture, new Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 2f);
    }

    private static WorldSprite Place(Sprite sprite, Vector3 at, int order = 0)
    {
        var obj = new SceneObject("sprite");
        obj.transform.position = at;
        WorldSprite s = obj.AttachComponent<WorldSprite>();
        s.sprite = sprite;
        s.sortingOrder = order;
        return s;
    }

    [Fact]
    public void ASpriteShowsItsPictureTheRightWayRoundAndMirroredWhenFlipped()
    {
        var (plain, flipped) = On(W, H, device =>
        {
            new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Color.black;
            WorldSprite s = Place(TwoColours(), new Vector3(0, 0, 3));
            Texture2D a = Frame(device);
            s.flipX = true;
            return (a, Frame(device));
        });
        // 1 m at 3 m with a 60 degree view: 180 / (2 * 3 * tan 30) = 52 pixels wide.
        Near(Red, At(plain, W / 2 - 13, H / 2), what: "left half");
        Near(Blue, At(plain, W / 2 + 13, H / 2), what: "right half");
        Near(new Color32(0, 0, 0, 255), At(plain, W / 2 + 30, H / 2), what: "beside it");
        Near(Blue, At(flipped, W / 2 - 13, H / 2), what: "flipped left half");
        Near(Red, At(flipped, W / 2 + 13, H / 2), what: "flipped right half");
    }

    [Fact]
    public void TheHigherSortingOrderDrawsOverAndNeighboursSharingAPictureDrawInOneCall()
    {
        var (centre, calls) = On(W, H, device =>
        {
            new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!.backgroundColor = Color.black;
            Texture2D white = Picture(1, 1, Color.white);
            Sprite plain = Sprite.Create(white, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
            // Nearer, but ordered below the green ones behind it; the two green ones share their picture.
            Place(TwoColours(), new Vector3(0, 0, 3), order: 0);
            Place(plain, new Vector3(0, 0, 4), order: 1).color = Color.green;
            Place(plain, new Vector3(-1.5f, 0, 4), order: 1).color = Color.green;
            Frame(device);
            int before = device.worldQuadDrawCalls;
            Texture2D shot = Frame(device);
            return (At(shot, W / 2 - 5, H / 2), device.worldQuadDrawCalls - before);
        });
        Near(Green, centre, what: "the order-1 sprite over the nearer order-0 one");
        // One call for the two-colour sprite, one for both green ones.
        Assert.Equal(2, calls);
    }
}
