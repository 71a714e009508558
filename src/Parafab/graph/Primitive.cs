using Engine;

namespace PF.Generators;

/// <summary>The 3D base of the box and plane primitives.</summary>
public class Primitive : Generator3D, IPrimitiveGenerator
{
    public override void initGUIColor()
    {
        GUIColor = new Color(1f, 0.6f, 0.6f, 0.8f);
        GUIColorPro = new Color(1f, 0.8f, 0.8f, 0.8f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }
}
