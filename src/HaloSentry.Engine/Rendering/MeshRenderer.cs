namespace HaloSentry.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> in the material's flat colour, both faces.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal override void Emit(DrawList list)
    {
        filter ??= SceneObject.GetComponent<MeshFilter>();
        var mesh = filter?.Mesh;
        if (mesh == null || mesh.Triangles.Length == 0 || Material.Color.A <= 0f) return;
        int first = list.Count;
        list.AddMesh(mesh, Transform.WorldMatrix, DrawnColor(Material.Color, list.Background), Material.Texture, DrawKey, SceneObject);
        if (CoversWindow) list.MarkWindowWide(first);
    }
}
