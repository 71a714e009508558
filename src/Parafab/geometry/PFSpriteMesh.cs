/*
 * Builds a quad centred on the origin from a size, a pixel scale and a texture offset. init stores
 * these before calling the setters, which read them from the fields and do nothing while mesh is
 * null.
 */
using Engine;

namespace PF.Geometry;

/// <summary>One textured quad in the XY plane, facing −Z, with texture coordinates at a pixel scale.</summary>
public class PFSpriteMesh
{
    public Mesh? mesh;
    public float width, height, pixelsPerUnit, offsetX, offsetY;

    public void init(float w, float h, float scale, float offX, float offY)
    {
        mesh = new Mesh();
        width = w; height = h; pixelsPerUnit = scale; offsetX = offX; offsetY = offY;
        setVertexValues();
        setTrianglesIndices();
        setUVValues();
        mesh.RecalculateNormals();
        // Tangents derive from the normals and texture coordinates, so they come last.
        mesh.RecalculateTangents();
    }

    public void setVertexValues()
    {
        if (mesh == null) return;
        float w = width / 2f, h = height / 2f;
        mesh.vertices = new[] { new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f) };
        mesh.RecalculateBounds();
    }

    public void setTrianglesIndices()
    {
        if (mesh == null) return;
        // Both triangles share the diagonal 0–2 and run clockwise seen from −Z; reversing the
        // order would flip the face.
        mesh.triangles = new[] { 0, 2, 1, 0, 3, 2 };
    }

    public void setUVValues()
    {
        if (mesh == null) return;
        // A width of 200 at 100 pixels per unit spans 2 in U.
        float p = pixelsPerUnit, u = offsetX + width / p, v = offsetY + height / p;
        mesh.uv = new[] { new Vector2(offsetX, offsetY), new Vector2(u, offsetY), new Vector2(u, v), new Vector2(offsetX, v) };
    }

    /// <summary>New corners only; the texture coordinates keep the old size.</summary>
    public void resize(float w, float h)
    {
        width = w; height = h;
        setVertexValues();
    }
}
