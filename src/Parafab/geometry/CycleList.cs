namespace PF.Geometry;

/// <summary>A list with a wrapping cursor.</summary>
public class CycleList<T> : List<T>
{
    public int currentIndex;

    public void reset() => currentIndex = 0;

    public T current => this[currentIndex];

    /// <summary>Advances the cursor (wrapping to the first element) and returns the element there.</summary>
    public T next
    {
        get
        {
            currentIndex++;
            if (currentIndex >= Count) currentIndex = 0;
            return this[currentIndex];
        }
    }
}
