/*
 * Rotates a list by joining two slices of it into a new list, so the input list itself is not
 * modified.
 */
namespace PF.Geometry;

/// <summary>List rotations; a shift of the whole count or more returns the list itself.</summary>
public static class ShiftList
{
    /// <summary>
    /// Shifting [a, b, c, d] by 1 gives [b, c, d, a]; a negative shift counts as 0 and yields a
    /// plain copy.
    /// </summary>
    public static List<T> ShiftLeft<T>(List<T> list, int shiftBy)
    {
        if (shiftBy >= list.Count) return list;
        if (shiftBy < 0) shiftBy = 0;
        var result = new List<T>(list.Count);
        result.AddRange(list.GetRange(shiftBy, list.Count - shiftBy));
        result.AddRange(list.GetRange(0, shiftBy));
        return result;
    }

    public static List<T> ShiftRight<T>(List<T> list, int shiftBy)
    {
        if (shiftBy >= list.Count) return list;
        if (shiftBy < 0) shiftBy = 0;
        var result = new List<T>(list.Count);
        result.AddRange(list.GetRange(list.Count - shiftBy, shiftBy));
        result.AddRange(list.GetRange(0, list.Count - shiftBy));
        return result;
    }
}
