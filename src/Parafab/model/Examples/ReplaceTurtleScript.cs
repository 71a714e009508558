using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>Replaces a shape object's turtle script at run time with a rectangle of its parameters len and hgt.</summary>
public class ReplaceTurtleScript : Behaviour
{
    public static readonly string[] RectangleScript = { "mov 0 0", "dir 0", "fwd len", "left hgt", "back len" };

    public PFModel? model;
    public string shapeName = "Rectangle_01";
    [NotStored] public PFParametricObject? m_shape;

    public override void Start()
    {
        if (!IsAlive(model) || string.IsNullOrEmpty(shapeName)) return;
        m_shape = model!.parametricObjects.Find(po => po != null && po.Name == shapeName);
        if (m_shape == null) Log.Warning($"{name}: ReplaceTurtleScript finds no object named \"{shapeName}\" in model {model.name}");
    }

    /// <summary>For a user-interface control: puts in the rectangle script and builds.</summary>
    public void setNewTurtleScript()
    {
        if (m_shape == null || !IsAlive(model)) return;
        m_shape.code = string.Join("\n", RectangleScript);
        model!.setAltered(m_shape);
        model.autobuild();
    }
}
