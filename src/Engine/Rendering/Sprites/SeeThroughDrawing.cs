namespace Engine.Rendering;

/// <summary>The see-through renderers a camera saw, drawn after its opaque ones: by draw order, then far to near.</summary>
internal static class SeeThroughDrawing
{
    private static float[] _distance = new float[64];

    public static void Draw(GraphicsDevice device, in ViewProjection view, List<Renderer> renderers)
    {
        int n = renderers.Count;
        if (n == 0)
            return;
        if (_distance.Length < n)
            _distance = new float[Math.Max(n, _distance.Length * 2)];
        for (int i = 0; i < n; i++)
            _distance[i] = System.Numerics.Vector3.DistanceSquared(renderers[i].bounds.center, view.eye);
        // Insertion sort: stable, and the list is short and mostly in order from frame to frame.
        for (int i = 1; i < n; i++)
        {
            Renderer r = renderers[i];
            float d = _distance[i];
            int j = i - 1;
            while (j >= 0 && (renderers[j].drawOrder > r.drawOrder || (renderers[j].drawOrder == r.drawOrder && _distance[j] < d)))
            {
                renderers[j + 1] = renderers[j];
                _distance[j + 1] = _distance[j];
                j--;
            }
            renderers[j + 1] = r;
            _distance[j + 1] = d;
        }
        for (int i = 0; i < n; i++)
        {
            Renderer r = renderers[i];
            if (r is not WorldSprite)
                WorldQuadBatch.Flush(device, view);
            r.Draw(device, view);
        }
        WorldQuadBatch.Flush(device, view);
    }
}
