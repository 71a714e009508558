using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Graph;

// The order of an object's parameters and their filing under its control nodes.
public partial class PFParametricObject
{
    /// <summary>Swaps the parameter with the geometry control before it; the first two places never move up.</summary>
    public void moveParameterUp(PFParameter p)
    {
        int i = parameters.IndexOf(p);
        if (i < 2 || parameters[i - 1].m_ptype != ParameterType.GeometryControl) return;
        parameters.RemoveAt(i);
        parameters.Insert(i - 1, p);
        regroupParametersByPType();
    }

    /// <summary>Swaps the parameter with the geometry control after it.</summary>
    public void moveParameterDown(PFParameter p)
    {
        int i = parameters.IndexOf(p);
        if (i < 0 || i >= parameters.Count - 1 || parameters[i + 1].m_ptype != ParameterType.GeometryControl) return;
        parameters.Insert(i + 2, p);
        parameters.RemoveAt(i);
        regroupParametersByPType();
    }

    /// <summary>Files every parameter, in list order, under the control node of its role.</summary>
    public void regroupParametersByPType()
    {
        clearParameterSets();
        foreach (var p in parameters)
        {
            p.parametricObject = this;
            p.parent = this;
            switch (p.m_ptype)
            {
                case ParameterType.Input: assertInputControls(); inputControls!.addChild(p); break;
                case ParameterType.GeometryControl: assertGeometryControls(); geometryControls!.addChild(p); break;
                case ParameterType.Output: assertOutputsNode(); outputsNode!.addChild(p); break;
                case ParameterType.PositionControl: assertPositionControls(); positionControls!.addChild(p); break;
                case ParameterType.Base: assertBaseControls(); baseControls!.addChild(p); break;
                case ParameterType.TextureControl: break;
                default: p.ParentNode = this; break;
            }
        }
    }

    /// <summary>Folds the object's panels, its geometry, position and texture nodes and every parameter; the inputs stay open.</summary>
    public void closeParameterSets()
    {
        showLogic = false;
        showControls = false;
        showHandles = false;
        showPhysics = false;
        if (geometryControls != null) geometryControls.isOpen = false;
        if (positionControls != null) positionControls.isOpen = false;
        if (textureControls != null) textureControls.isOpen = false;
        foreach (var p in parameters) p.isOpen = false;
    }

    /// <summary>As <see cref="closeParameterSets"/>, and the input node folds too.</summary>
    public void closeAllParameterSets()
    {
        closeParameterSets();
        if (inputControls != null) inputControls.isOpen = false;
    }
}
