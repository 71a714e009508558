using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>The spacing-tool node that a repeater makes for itself: created through the model, 200 to its left, folded.</summary>
public static class RepeaterToolNode
{
    public const float OffsetX = 200f;

    /// <summary>A new tool node of the given type beside the repeater; none without a model or for an unknown type.</summary>
    public static PFParametricObject? Create(PFParametricObject repeater, string type)
    {
        var tool = repeater.model?.createNode(type, true, null, 0f, 0f);
        if (tool == null) return null;
        tool.rect = new Rect(repeater.rect.x - OffsetX, tool.rect.y, tool.rect.width, tool.rect.height);
        tool.isOpen = false;
        return tool;
    }
}
