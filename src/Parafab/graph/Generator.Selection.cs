/*
 * Keeps the selected indices in a duplicate-free list, null until first use and after clearing,
 * with selectedIndex holding the last one picked or toggled.
 */
namespace PF.Generators;

public abstract partial class Generator
{
    // Item (control point) selection of the curve editors.

    public void selectItem(int i)
    {
        selectedIndex = i;
        selectedIndices ??= new List<int>();
        if (!selectedIndices.Contains(i)) selectedIndices.Add(i);
    }

    public void toggleItem(int i)
    {
        selectedIndex = i;
        selectedIndices ??= new List<int>();
        // Remove returns false when i was absent, so toggling 5 turns {2, 5} into {2}, and a
        // second toggle adds it back.
        if (!selectedIndices.Remove(i)) selectedIndices.Add(i);
    }

    public void selectOnlyItem(int i)
    {
        // Must run before selectItem, since it resets selectedIndex to -1.
        deslectAllItems();
        selectItem(i);
    }

    public void deslectAllItems()
    {
        selectedIndex = -1;
        selectedIndices = null;
    }

    public bool isSelected(int i) => selectedIndices != null && selectedIndices.Contains(i);

    public bool hasSelectedPoints() => selectedIndices != null && selectedIndices.Count > 0;
}
