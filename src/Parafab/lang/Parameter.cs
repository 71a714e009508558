using System.Globalization;

namespace PF.Lang;

/// <summary>A free name of an expression; 0 until the caller sets it.</summary>
public class Parameter : Number
{
    public string Name { get; }

    public Parameter(string name) : base(0) { Name = name; }

    public override string ToString() => Name + "[" + m_Value.ToString("R", CultureInfo.InvariantCulture) + "]";
}
