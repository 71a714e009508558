using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Small graphs for tests: objects with one mesh input and one mesh output.</summary>
internal static class GraphBuilder
{
    public static PFParametricObject Node(string name, string type = "Grouper")
    {
        var po = new PFParametricObject(type, name);
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Input Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        return po;
    }

    public static PFParameter In(PFParametricObject po) => po.getParameter("Input Mesh")!;

    public static PFParameter Out(PFParametricObject po) => po.getParameter("Output Mesh")!;

    /// <summary>Feeds a's output into b's input.</summary>
    public static void Feed(PFParametricObject a, PFParametricObject b) => In(b).makeDependentOn(Out(a));
}
