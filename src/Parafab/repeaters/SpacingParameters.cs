using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The four spacing parameters (size, bay, cell count, actual bay) tied by expression lines so
/// that size = cells × actual bay whichever of them is edited. The spacing tools hold them, and
/// so does the chain, which spaces its links without a tool.
/// </summary>
public static class SpacingParameters
{
    public const float MinSize = 0.1f;
    public const int MinCells = 1;

    /// <summary>Adds the four parameters with their defaults, limits and lines, built from the given names.</summary>
    public static void Add(PFParametricObject po, string s, string b, string c, string a)
    {
        var size = po.addParameter(DataType.Float, s, 9f);
        size.expressions = new List<string> { c + "=" + s + "/" + b, a + "=" + s + "/" + c };
        var bay = po.addParameter(DataType.Float, b, 3f, 0.1f, 1000f);
        bay.expressions = new List<string> { s + "=" + b + "*" + c };
        var cells = po.addParameter(DataType.Int, c, 3, 1, 100);
        cells.expressions = new List<string> { a + "=" + s + "/" + c, b + "=" + a };
        var actual = po.addParameter(DataType.Float, a, 3f, 0.1f, 1000f);
        actual.expressions = new List<string> { s + "=" + a + "*" + c };
    }

    /// <summary>
    /// Reads the four values; a size below 0.1 (or not a number) and a cell count below 1 are
    /// raised and written back. A missing parameter leaves its value as it was.
    /// </summary>
    public static void Read(PFParameter? pSize, PFParameter? pBay, PFParameter? pCells, PFParameter? pActualBay,
        ref float size, ref float bay, ref int cells, ref float actualBay)
    {
        if (pSize != null)
        {
            if (!(pSize.val >= MinSize)) pSize.val = MinSize;
            size = pSize.val;
        }
        if (pBay != null) bay = pBay.val;
        if (pCells != null)
        {
            if (pCells.intval < MinCells) pCells.intval = MinCells;
            cells = pCells.intval;
        }
        if (pActualBay != null) actualBay = pActualBay.val;
    }
}
