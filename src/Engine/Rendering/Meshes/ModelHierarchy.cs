namespace Engine;

/// <summary>
/// Builds a glTF model's node tree under its object when it wakes: one child object per root node of the
/// model, their children below them, each placed by its node. Nodes with a skinned mesh get a
/// <see cref="JointedMeshRenderer"/> bound to the joint objects; other meshes get a <see cref="MeshSlot"/> and a
/// <see cref="MeshRenderer"/>. Every renderer draws with <see cref="material"/> (none: the built-in lit shader
/// with the vertex colours). The animation components of the object find the nodes by their paths.
/// </summary>
public sealed class ModelHierarchy : Component
{
    private string _model = "";
    private bool _awake;

    /// <summary>The model's package path (".glb" or ".gltf"); set on an object that is awake already, the nodes are built at once.</summary>
    public string model
    {
        get => _model;
        set
        {
            _model = value ?? "";
            if (_awake)
                Build();
        }
    }

    public Material? material;

    /// <summary>True once the nodes are built; copied with the object, so a copy keeps the copied nodes rather than building more.</summary>
    public bool isBuilt { get; set; }

    protected override void Awake()
    {
        _awake = true;
        Build();
    }

    /// <summary>Builds the nodes unless built already; a model that cannot be read is logged and builds nothing.</summary>
    public void Build()
    {
        if (isBuilt || string.IsNullOrEmpty(model))
            return;
        ModelNodes nodes;
        try
        {
            nodes = ModelNodes.Load(model);
        }
        catch (FormatException e)
        {
            ConsoleLog.LogError("ModelHierarchy on '" + sceneObject.name + "': " + e.Message);
            return;
        }
        isBuilt = true;
        var made = new Transform[nodes.nodes.Length];
        for (int i = 0; i < made.Length; i++)
        {
            ModelNodes.Node node = nodes.nodes[i];
            var obj = new SceneObject(node.name) { layer = sceneObject.layer };
            Transform t = obj.transform;
            t.SetParent(node.parent >= 0 ? made[node.parent] : transform, false);
            t.localPosition = node.position;
            t.localRotation = node.rotation;
            t.localScale = node.scale;
            made[i] = t;
        }
        for (int i = 0; i < made.Length; i++)
        {
            ModelNodes.Node node = nodes.nodes[i];
            if (node.mesh == null)
                continue;
            SceneObject obj = made[i].sceneObject;
            if (node.joints != null)
            {
                var renderer = obj.AttachComponent<JointedMeshRenderer>();
                renderer.sharedMesh = node.mesh;
                renderer.joints = Array.ConvertAll(node.joints, j => made[j]);
                renderer.sharedMaterial = material;
            }
            else
            {
                obj.AttachComponent<MeshSlot>().sharedMesh = node.mesh;
                obj.AttachComponent<MeshRenderer>().sharedMaterial = material;
            }
        }
    }
}
