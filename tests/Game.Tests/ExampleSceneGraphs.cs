using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace Game.Tests;

/// <summary>
/// The stored models of the example-script scenes, laid out through the model's own editing
/// operations: the ship of content/scenes/ShipDesigner.json, and the box and the rectangle of
/// content/scenes/ModelScripts.json.
/// </summary>
public static class ExampleSceneGraphs
{
    /// <summary>The generator types the graphs are made of.</summary>
    public static readonly string[] Generators = { "Shape", "Extrude", "ShapeChanneler" };

    /// <summary>A pointed hull, 8 wide and 20 long: 136 square metres.</summary>
    public const string HullScript = "mov -4 -10\ndrw 4 -10\ndrw 4 4\ndrw 0 10\ndrw -4 4";
    public const float HullArea = 136f;
    public const float HullHeight = 2f;

    /// <summary>The engine outlines the channeler chooses from, each about 1 across its radius.</summary>
    public static readonly (string name, string script)[] EngineOutlines =
    {
        ("EngineRound", "mov 1 0 90\narcl 360 1 24"),
        ("EngineSquare", "mov -0.8 -0.8\ndrw 0.8 -0.8\ndrw 0.8 0.8\ndrw -0.8 0.8"),
        ("EngineHex", "mov 1 0 90\narcl 360 1 6"),
    };

    public const string GunScript = "mov radius 0 90\narcl 360 radius 16";

    /// <summary>The script the rectangle shape starts with (a triangle), before the replacer puts in its own.</summary>
    public const string TriangleScript = "mov 0 0\ndir 0\nfwd len\nleft hgt";
    public const float RectangleLen = 4f, RectangleHgt = 2.5f;

    private static bool HasGenerators(PFModel m)
    {
        foreach (var type in Generators)
            if (ParafabUtils.PFGetType(type) == null)
            {
                Log.Warning($"{m.name}: the example scenes need the generator \"{type}\", which this build lacks; the model stays empty");
                return false;
            }
        return true;
    }

    /// <summary>
    /// The ship: a hull shape and its extrusion, an engine whose outline a channeler chooses and
    /// whose radius scales it, and a gun of a radius; four exposed parameters under the texts the
    /// designer looks them up by.
    /// </summary>
    public static bool BuildShip(PFModel m)
    {
        if (!HasGenerators(m)) return false;
        var hullShape = Node(m, "Shape", "HullShape");
        hullShape.code = HullScript;
        var hull = Node(m, "Extrude", "Hull");
        hull.getParameter("Plan")!.makeDependentOn(hullShape.getParameter("Output Shape"));
        hull.getParameter("Height")!.val = HullHeight;

        var channeler = Node(m, "ShapeChanneler", "EngineSwitch");
        foreach (var (name, script) in EngineOutlines)
        {
            var outline = Node(m, "Shape", name);
            outline.code = script;
            channeler.addInputSpline().makeDependentOn(outline.getParameter("Output Shape"));
        }
        var channel = channeler.getParameter("Channel")!;
        channel.intval = 0;
        channel.intmin = 0;
        channel.intmax = EngineOutlines.Length - 1;

        // The engine pod points backwards from the stern; its radius scales the chosen outline.
        var engine = Node(m, "Extrude", "Engine");
        engine.getParameter("Plan")!.makeDependentOn(channeler.getParameter("Output Shape"));
        engine.getParameter("Height")!.val = 5f;
        engine.floatValue("Rot_X", -90f);
        engine.floatValue("Trans_Y", HullHeight / 2f);
        engine.floatValue("Trans_Z", -9f);
        var radius = engine.addParameter(DataType.Float, "radius", 1f, 0.25f, 3f);
        radius.expressions = new List<string> { "Scale_X=radius", "Scale_Z=radius" };

        var gunShape = Node(m, "Shape", "BigGuns");
        gunShape.code = GunScript;
        gunShape.addParameter(DataType.Float, "radius", 1f, 0.25f, 3f);
        gunShape.floatValue("Trans_Y", 2f);
        var gun = Node(m, "Extrude", "Gun");
        gun.getParameter("Plan")!.makeDependentOn(gunShape.getParameter("Output Shape"));
        gun.getParameter("Height")!.val = 1.2f;
        gun.floatValue("Trans_Y", HullHeight);

        Expose(m, radius, GrayShipDesigner.EngineSizeAlias);
        Expose(m, channel, GrayShipDesigner.ChannelAlias);
        Expose(m, hullShape.getParameter("Output Shape")!, GrayShipDesigner.HullShapeAlias);
        Expose(m, gunShape.getParameter("radius")!, GrayShipDesigner.WeaponSizeAlias);
        m.cleanGraph();
        return true;
    }

    /// <summary>A 2 × 2 box whose extrude is named "Box", its height, bevel and sides exposed.</summary>
    public static bool BuildBox(PFModel m)
    {
        if (!HasGenerators(m)) return false;
        var plan = Node(m, "Shape", "BoxPlan");
        plan.code = "mov -1 -1\ndrw 1 -1\ndrw 1 1\ndrw -1 1";
        var box = Node(m, "Extrude", "Box");
        box.getParameter("Plan")!.makeDependentOn(plan.getParameter("Output Shape"));
        box.getParameter("Height")!.val = 1.5f;
        foreach (var name in new[] { "Height", "Bevel Segs", "Bevel Top", "Sides" })
            box.getParameter(name)!.exposeAsInterface = true;
        m.cleanGraph();
        return true;
    }

    /// <summary>A shape "Rectangle_01" with parameters len and hgt, extruded into a slab.</summary>
    public static bool BuildRectangle(PFModel m)
    {
        if (!HasGenerators(m)) return false;
        var shape = Node(m, "Shape", "Rectangle_01");
        shape.code = TriangleScript;
        shape.addParameter(DataType.Float, "len", RectangleLen, 0.1f, 20f);
        shape.addParameter(DataType.Float, "hgt", RectangleHgt, 0.1f, 20f);
        var slab = Node(m, "Extrude", "RectangleSlab");
        slab.getParameter("Plan")!.makeDependentOn(shape.getParameter("Output Shape"));
        slab.getParameter("Height")!.val = 0.5f;
        m.cleanGraph();
        return true;
    }

    private static PFParametricObject Node(PFModel m, string type, string name)
    {
        var po = m.addParametricObject(type, false, null);
        po.Name = name;
        return po;
    }

    // The stored alias keeps this text: relinking rebinds an alias by its GUID and makes none for a GUID that has one.
    private static void Expose(PFModel m, PFParameter p, string alias)
    {
        p.exposeAsInterface = true;
        m.addExposedParameter(p);
        m.exposedParameterAliases.Single(a => a.Guid == p.Guid).alias = alias;
    }
}
