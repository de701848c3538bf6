using System.Numerics;
using Engine;

namespace Engine.Tests;

public enum BagMode
{
    First,
    Second,
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public class FieldBag : Behaviour
{
    public int count;
    public float speed;
    public string title = "";
    public bool flag;
    public BagMode mode;
    public Vector2 offset;
    public Vector3 point;
    public Color tint;
    public Color tintArray;
    public Rect area;
    public Texture2D? picture;
    public List<int> numbers = new();
    public string[] names = [];
    public SceneObject? link;
    public List<Component> links = new();

    [SerializeField]
    private int _hidden;

    private string _label = "";

    public string Label
    {
        get => _label;
        set => _label = value;
    }

    public int hidden
    {
        get => _hidden;
        init => _hidden = value;
    }

    public void SetHidden(int value) => _hidden = value;
}

/// <summary>Looks an object up by name in its Awake.</summary>
public class FindsOnAwake : Behaviour
{
    public string target = "";
    public SceneObject? found;

    protected override void Awake() => found = SceneObject.Find(target);
}

/// <summary>Fields that name other objects of the scene file by path.</summary>
public class HoldsReferences : Behaviour
{
    public SceneObject? board;
    public Transform? pivot;
    public Camera? view;
}
