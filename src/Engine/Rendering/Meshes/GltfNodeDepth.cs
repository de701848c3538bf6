using System.Buffers.Binary;
using System.Text.Json;

namespace Engine;

/// <summary>
/// How deep the nodes of a glTF file nest, read from its JSON before the model is parsed: the glTF library
/// walks node trees recursively, so a file whose nodes form a chain thousands deep would overflow the stack
/// (or take many seconds) there. Counted with a queue, not recursion.
/// </summary>
internal static class GltfNodeDepth
{
    /// <summary>The deepest node tree a model may have; real ones (skeleton chains included) stay far below.</summary>
    public const int MaxDepth = 1000;

    /// <summary>Throws a FormatException when the nodes nest deeper than <see cref="MaxDepth"/>.</summary>
    public static void Check(byte[] file, string path)
    {
        ReadOnlyMemory<byte> json = JsonOf(file);
        if (json.IsEmpty)
            return; // not a file this check understands: the glTF library reports what is wrong with it
        int depth;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            depth = Deepest(doc.RootElement);
        }
        catch (JsonException)
        {
            return;
        }
        if (depth > MaxDepth)
            throw new FormatException("model '" + path + "' has nodes nested " + depth + " deep, more than the " + MaxDepth + " a model may have");
    }

    private static ReadOnlyMemory<byte> JsonOf(byte[] file)
    {
        // A .glb: "glTF", version, length, then the first chunk (length, "JSON", bytes).
        if (file.Length >= 20 && file[0] == (byte)'g' && file[1] == (byte)'l' && file[2] == (byte)'T' && file[3] == (byte)'F')
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(12));
            uint kind = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
            return kind == 0x4E4F534A && length >= 0 && length <= file.Length - 20 ? file.AsMemory(20, length) : ReadOnlyMemory<byte>.Empty;
        }
        return file;
    }

    private static int Deepest(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("nodes", out JsonElement nodes) || nodes.ValueKind != JsonValueKind.Array)
            return 0;
        int count = nodes.GetArrayLength();
        var children = new List<int>[count];
        var hasParent = new bool[count];
        int i = 0;
        foreach (JsonElement node in nodes.EnumerateArray())
        {
            children[i] = new List<int>();
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement c in list.EnumerateArray())
                {
                    if (c.TryGetInt32(out int child) && (uint)child < (uint)count)
                    {
                        children[i].Add(child);
                        hasParent[child] = true;
                    }
                }
            }
            i++;
        }
        // Breadth first from the roots; a node reached again (a cycle, or two parents) is not walked twice.
        var depthOf = new int[count];
        var queue = new Queue<int>();
        for (int n = 0; n < count; n++)
        {
            if (!hasParent[n])
            {
                depthOf[n] = 1;
                queue.Enqueue(n);
            }
        }
        int deepest = 0;
        while (queue.Count > 0)
        {
            int n = queue.Dequeue();
            deepest = Math.Max(deepest, depthOf[n]);
            foreach (int c in children[n])
            {
                if (depthOf[c] != 0)
                    continue;
                depthOf[c] = depthOf[n] + 1;
                queue.Enqueue(c);
            }
        }
        return deepest;
    }
}
