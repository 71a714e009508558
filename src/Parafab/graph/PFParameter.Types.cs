namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>Which value field of a parameter is live.</summary>
    public enum DataType
    {
        Float = 0, Int = 1, Bool = 2, Spline = 3, Mesh = 4, Vector3 = 5, Option = 6, Shape = 7, Plane = 8,
        Data = 9, MaterialTool = 10, RepeaterTool = 11, JitterTool = 12, Outlet = 13, String = 14,
        CustomOption = 15, AnimationCurve = 16, Generic = 17, Color = 18, FloatList = 19, Curve3D = 20,
        Texture2D = 21,
    }

    /// <summary>The role of a parameter, which decides the control node its object files it under.</summary>
    public enum ParameterType
    {
        None = 0, Input = 1, TextureControl = 2, BoundsControl = 3, GeometryControl = 4, Output = 5,
        PositionControl = 6, DerivedValue = 7, Subparameter = 8, Hidden = 9, Base = 10,
    }

    public enum MergeType { Solid = 0, Void = 1, Line = 2 }

    public enum OpenEndType { Butt = 0, Square = 1, Round = 2 }

    /// <summary>Handler of the parameter's altered event.</summary>
    public delegate void ParameterAltered();
}
