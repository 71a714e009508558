using PF.Graph;
namespace PF.Model;

/// <summary>A fixed pool of mesh records handed out in order between resets.</summary>
public class PFMeshCache
{
    public int Cursor;
    public PFMesh?[] pfMeshes;

    public PFMeshCache(int size) { pfMeshes = new PFMesh?[Math.Max(0, size)]; }

    public void reset() => Cursor = 0;

    /// <summary>The record of the next slot, made on first use; none once the pool is used up.</summary>
    public PFMesh? next()
    {
        if (Cursor >= pfMeshes.Length) return null;
        var m = pfMeshes[Cursor] ??= new PFMesh();
        Cursor++;
        return m;
    }
}
