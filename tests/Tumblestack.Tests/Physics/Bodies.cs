namespace Tumblestack.Tests.Physics;

/// <summary>Small builders for physics scenes: a floor, boxes, balls and cans as the stages use them.</summary>
static class Bodies
{
    public static GameObject Floor(float y = 0f, float size = 40f)
    {
        var go = new GameObject("floor");
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return go;
    }

    public static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, float? mass = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (mass is { } m) go.AddComponent<Rigidbody>().Mass = m;
        return go;
    }

    public static GameObject Ball(string name, Vector3 at, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return go;
    }

    /// <summary>A can as the stages stack them: radius 0.33, height 1.2, 0.35 kg.</summary>
    public static GameObject Can(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = "can" };
        go.Transform.Position = at;
        var c = go.AddComponent<CylinderCollider>();
        c.Radius = 0.33f;
        c.Height = 1.2f;
        go.AddComponent<Rigidbody>().Mass = 0.35f;
        return go;
    }

    /// <summary>A pyramid of cans standing on y = 0: <paramref name="rows"/> cans at the bottom, one fewer per row up.</summary>
    public static List<GameObject> Pyramid(int rows, Vector3 origin, float spacing = 0.72f)
    {
        var cans = new List<GameObject>();
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < rows - row; i++)
                cans.Add(Can($"can{cans.Count}", origin + new Vector3((i - (rows - 1 - row) / 2f) * spacing, 0.6f + row * 1.2f, 0)));
        return cans;
    }
}
