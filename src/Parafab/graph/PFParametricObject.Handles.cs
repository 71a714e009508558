
namespace PF.Graph;

// Adding and removing an object's handles. The overloads that build a handle start from the
// handle's defaults and set only what they name.
public partial class PFParametricObject
{
    public void resetHandles() => handles = new List<PFHandle>();

    public PFHandle addHandle(PFHandle h)
    {
        h.parametricObject = this;
        handles.Add(h);
        return h;
    }

    public PFHandle addHandle() => addHandle(new PFHandle(this));

    /// <summary>A handle at the origin whose drag moves the object.</summary>
    public PFHandle addHandle(string name, HandleType typ) => addHandle(new PFHandle(this)
    {
        Name = name,
        m_type = typ,
        expressions = new List<string> { "Trans_X=han_x+Trans_X", "Trans_Y=han_y+Trans_Y", "Trans_Z=han_z+Trans_Z" },
    });

    public PFHandle addCircleHandle(string name, string px, string py, string pz, string pr, string pt, string rad_exp, string tan_exp)
    {
        var h = At(name, HandleType.Circle, px, py, pz, new List<string> { rad_exp, tan_exp });
        h.radius = pr;
        h.tangent = pt;
        return h;
    }

    public PFHandle addHandle(string name, HandleType typ, string px, string py, string pz, string exp) =>
        At(name, typ, px, py, pz, new List<string> { exp });

    /// <summary>The handle keeps the given list itself as its assignment lines.</summary>
    public PFHandle addHandle(string name, HandleType typ, string px, string py, string pz, List<string> expressions) =>
        At(name, typ, px, py, pz, expressions);

    public PFHandle addHandle(string name, HandleType typ, string px, string py, string pz, string radius, string exp)
    {
        var h = At(name, typ, px, py, pz, new List<string> { exp });
        h.radius = radius;
        return h;
    }

    public PFHandle addHandle(string name, HandleType typ, string px, string py, string pz, string[] exprs) =>
        At(name, typ, px, py, pz, new List<string>(exprs ?? Array.Empty<string>()));

    private PFHandle At(string name, HandleType typ, string px, string py, string pz, List<string> lines) =>
        addHandle(new PFHandle(this) { Name = name, m_type = typ, pos_x = px, pos_y = py, pos_z = pz, expressions = lines });

    public PFHandle? getHandle(string name)
    {
        foreach (var h in handles)
            if (string.Equals(h.Name, name, StringComparison.Ordinal)) return h;
        return null;
    }

    /// <summary>Removes the first handle of that name; nothing happens when there is none.</summary>
    public void removeHandleWithName(string name)
    {
        var h = getHandle(name);
        if (h != null) handles.Remove(h);
    }
}
