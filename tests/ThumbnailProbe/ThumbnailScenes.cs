using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;

namespace ThumbnailProbe;

/// <summary>The models the thumbnail checks run on, built through the model's own editing operations.</summary>
public static class ThumbnailScenes
{
    /// <summary>A rounded box 2 wide and deep: the extrude's plan.</summary>
    public const string BoxScript = """
        mov -0.9 -1 0
        fwd 1.8
        arcl 90 0.1 2
        fwd 1.8
        arcl 90 0.1 2
        fwd 1.8
        arcl 90 0.1 2
        fwd 1.8
        arcl 90 0.1 2
        """;

    public static readonly Color ToolColour = new(0.9f, 0.1f, 0.1f, 1f);

    public record Scene(PFModel Model, PFParametricObject Box, PFParametricObject? Tool);

    /// <summary>An extruded box and a material tool in one model; with sprite set, the model makes a sprite of the box.</summary>
    public static Scene Make(string name, bool sprite)
    {
        var m = new GameObject(name).AddComponent<PFModel>();
        var shape = m.addParametricObject("Shape", false, null)!;
        shape.Name = name + "Plan";
        shape.code = BoxScript;
        var box = m.addParametricObject("Extrude", false, null)!;
        box.Name = name + "Box";
        box.getParameter("Plan")!.makeDependentOn(shape.getParameter("Output Shape"));
        box.getParameter("Height")!.val = 1.5f;
        PFParametricObject? tool = null;
        if (sprite)
        {
            box.isSpriteGenerator = true;
            m.assertSpriteSupport();
        }
        else
        {
            tool = m.addParametricObject("MaterialTool", false, null)!;
            tool.Name = name + "Tool";
            tool.pfMat = new PFMaterial { mat = new Material(Shader.Find("Unlit/Color")) { name = "tool", color = ToolColour } };
        }
        m.cleanGraph();
        return new Scene(m, box, tool);
    }

    /// <summary>The render texture's pixels as a texture.</summary>
    public static Texture2D Read(RenderTexture rt)
    {
        var t = new Texture2D(rt.width, rt.height);
        RenderTexture.active = rt;
        t.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        t.Apply();
        RenderTexture.active = null;
        return t;
    }

    /// <summary>Pixels that differ from the thumbnail background.</summary>
    public static int NotBackground(Texture2D t)
    {
        Color32 bg = Thumbnail.backgroundColor;
        int n = 0;
        foreach (var p in t.PixelsView)
            if (Math.Abs(p.r - bg.r) + Math.Abs(p.g - bg.g) + Math.Abs(p.b - bg.b) > 12) n++;
        return n;
    }

    /// <summary>Edits the box's height as a drag would, one partial pass each.</summary>
    public static void Drag(Scene s, int edits)
    {
        var height = s.Box.getParameter("Height")!;
        for (int i = 0; i < edits; i++)
        {
            height.val = 1.5f + 0.01f * (i % 20);
            s.Model.setAltered(s.Box);
            s.Model.generate();
        }
    }
}
