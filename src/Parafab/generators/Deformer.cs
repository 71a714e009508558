using Engine;

namespace PF.Generators;

/// <summary>The base of the mesh deformers: generators that move copies of their input's meshes by a formula.</summary>
public class Deformer : Generator3D, IDeformer
{
    public override void initGUIColor()
    {
        GUIColor = new Color(0.87f, 0.77f, 0.43f, 0.8f);
        GUIColorPro = new Color(1f, 1f, 0.57f, 0.9f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }
}
