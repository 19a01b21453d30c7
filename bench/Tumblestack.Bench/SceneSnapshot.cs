/*
 * Carries a drawn scene between processes through a binary file. Write and Read are mirror images:
 * format number, camera, meshes, then items, with nothing in the file to name or delimit a field
 * beyond the counts. Any change to the order, type or number of fields must therefore be made in
 * both methods, together with a new Format so that older files are refused.
 */
namespace Tumblestack.Bench;

/// <summary>
/// What the window draws of a scene, as plain data: the camera, every mesh's vertices (the game's own models, so the
/// same triangles) and every drawn item's mesh, model matrix and colour, nearest first as the game draws them. The
/// bench writes it once (<see cref="SnapshotWriter"/>); the lit reference reads it, so that the reference process runs
/// raylib and nothing of the game.
/// </summary>
internal sealed class SceneSnapshot
{
    /// <summary>
    /// Written first and checked first by Read, which throws InvalidDataException on any other
    /// value.
    /// </summary>
    const int Format = 1;

    /// <summary>
    /// Per vertex the file layout takes 3 floats of position, 3 of normal, 2 of texture coordinates
    /// and 4 colour bytes. Indices are 16-bit, so a mesh can address at most 65,536 vertices.
    /// </summary>
    public sealed record MeshData(string Name, float[] Vertices, float[] Normals, float[] TexCoords, byte[] Colours, ushort[] Indices)
    {
        public int VertexCount => Vertices.Length / 3;
        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>
    /// Mesh is stored as a plain number; Read adds meshes in file order, so positions in the Meshes
    /// list survive the round trip.
    /// </summary>
    public readonly record struct Item(int Mesh, Matrix4x4 Model, byte R, byte G, byte B, byte A);

    public Vector3 CameraPosition, CameraTarget, CameraUp;
    public float FovY, Near, Far;
    public List<MeshData> Meshes { get; } = new();
    public List<Item> Items { get; } = new();

    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Format);
        foreach (var v in new[] { CameraPosition, CameraTarget, CameraUp }) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
        w.Write(FovY); w.Write(Near); w.Write(Far);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Name);
            // Only the vertex and index counts are stored, and Read derives the other lengths from
            // them: 24 vertices mean 72 position floats, 72 normal floats, 48 texture floats and
            // 96 colour bytes. Arrays of other lengths would shift everything after them.
            w.Write(m.VertexCount);
            w.Write(m.Indices.Length);
            foreach (var f in m.Vertices) w.Write(f);
            foreach (var f in m.Normals) w.Write(f);
            foreach (var f in m.TexCoords) w.Write(f);
            w.Write(m.Colours);
            foreach (var i in m.Indices) w.Write(i);
        }
        w.Write(Items.Count);
        // Items keep their list order, which is the drawing order.
        foreach (var item in Items)
        {
            w.Write(item.Mesh);
            var m = item.Model;
            // Row by row, M11 to M44, the order in which Read passes the 16 floats to the
            // Matrix4x4 constructor.
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }) w.Write(f);
            w.Write(item.R); w.Write(item.G); w.Write(item.B); w.Write(item.A);
        }
    }

    public static SceneSnapshot Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != Format) throw new InvalidDataException($"{path}: not a scene snapshot of format {Format}");
        Vector3 V() => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        float[] Floats(int n) { var a = new float[n]; for (int i = 0; i < n; i++) a[i] = r.ReadSingle(); return a; }
        // Initialisers run in the order written, each reading on from the last, so reordering
        // these assignments would mix up the camera's values.
        var s = new SceneSnapshot { CameraPosition = V(), CameraTarget = V(), CameraUp = V(), FovY = r.ReadSingle(), Near = r.ReadSingle(), Far = r.ReadSingle() };
        int meshes = r.ReadInt32();
        for (int k = 0; k < meshes; k++)
        {
            string name = r.ReadString();
            int vertices = r.ReadInt32(), indices = r.ReadInt32();
            var positions = Floats(vertices * 3);
            var normals = Floats(vertices * 3);
            var uvs = Floats(vertices * 2);
            var colours = r.ReadBytes(vertices * 4);
            var ix = new ushort[indices];
            for (int i = 0; i < indices; i++) ix[i] = r.ReadUInt16();
            s.Meshes.Add(new MeshData(name, positions, normals, uvs, colours, ix));
        }
        int items = r.ReadInt32();
        for (int k = 0; k < items; k++)
        {
            int mesh = r.ReadInt32();
            var f = Floats(16);
            var model = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            s.Items.Add(new Item(mesh, model, r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        }
        return s;
    }
}
