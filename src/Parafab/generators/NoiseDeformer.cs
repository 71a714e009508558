/*
 * Displaces the vertices of a source object's meshes by Perlin noise. The init method declares the
 * inputs, the first poll method looks them up and the second copies their values into plain
 * fields, so both polls must run before generate, which reads only those fields. Generate builds
 * one noise module, then hands DeformFrame a callback that samples the noise for a mesh's placed
 * vertices and passes each through deform. DeformFrame also finds the source, copies the meshes
 * and finishes the output.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Moves vertices by coherent noise sampled where they are placed: away from a centre, straight
/// down, or along their direction from the origin turned by the noise.
/// </summary>
public class NoiseDeformer : Deformer
{
    public PFParameter? P_Octaves;
    public PFParameter? P_Frequency;
    public PFParameter? P_Persistence;
    public PFParameter? P_Lacunarity;
    public PFParameter? P_Amount;
    public PFParameter? P_CenX;
    public PFParameter? P_CenY;
    public PFParameter? P_CenZ;
    public PFParameter? P_ModifierCurve;
    public PFParameter? P_FromCenter;
    public PFParameter? P_VerticalOnly;
    public int octaves = 2;
    public float frequency = 2f;
    public float persistence = 0.5f;
    public float lacunarity = 1.5f;
    public float amount;
    public Vector3 center;
    public float cenX, cenY, cenZ;
    public AnimationCurve? modifierCurve;
    public bool fromCenter;
    public bool verticalOnly;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        NoiseSettings.Add(po, limitOctaves: true);
        po.addParameter(DataType.Bool, "FromCenter", false);
        addCentreParameters(po, 0f);
        po.addParameter(DataType.Bool, "VerticalOnly", false);
        // Both keys hold 1, so a new object's curve leaves the noise unscaled between heights 0
        // and 10 until it is edited.
        po.addParameter(DataType.AnimationCurve, "ModifierCurve").animationCurve =
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(10f, 1f));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        (P_Octaves, P_Frequency, P_Persistence, P_Lacunarity, P_Amount) = NoiseSettings.Find(po);
        (P_CenX, P_CenY, P_CenZ) = centreParameters(po);
        P_ModifierCurve = po.getParameter("ModifierCurve");
        P_FromCenter = po.getParameter("FromCenter");
        P_VerticalOnly = po.getParameter("VerticalOnly");
    }

    /// <summary>The octave count is held to 1..30, all the noise library accepts.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        (octaves, frequency, persistence, lacunarity, amount) = NoiseSettings.Read(P_Octaves, P_Frequency, P_Persistence, P_Lacunarity, P_Amount);
        // Read returns the parameter's integer as it stands, so the limit is applied here, before
        // generate passes the count to the module.
        octaves = Math.Clamp(octaves, PerlinModule.MinOctaveCount, PerlinModule.MaxOctaveCount);
        center = centreOf(P_CenX, P_CenY, P_CenZ);
        (cenX, cenY, cenZ) = (center.x, center.y, center.z);
        modifierCurve = P_ModifierCurve?.animationCurve;
        fromCenter = P_FromCenter?.boolval ?? false;
        verticalOnly = P_VerticalOnly?.boolval ?? false;
    }

    /// <summary>
    /// The placed point p moved by the noise value n; v is the same vertex unplaced. A zero
    /// direction (a vertex at the centre, or at the origin) stays a zero move.
    /// </summary>
    public Vector3 deform(Vector3 p, Vector3 v, float n)
    {
        // Takes precedence over verticalOnly and ignores the curve. The direction comes from the
        // unplaced vertex, so the centre is in the mesh's own coordinates; with amount 5 and n 1
        // the move is 0.5 long.
        if (fromCenter) return p + (v - center).normalized * (n * amount * 0.1f);
        float m = modifierCurve?.Evaluate(p.y) ?? 1f;
        if (verticalOnly) return new Vector3(p.x, p.y - m * n * amount, p.z);
        // The curve counts twice here: a value of 0.5 gives 0.25, so n = 0.4 turns the direction
        // by 60 degrees about each axis.
        float o = modifierCurve != null ? m * modifierCurve.Evaluate(p.y) : 1f;
        float alpha = n * 600f * o;
        // Noise sets only the direction; the length is amount / 100 wherever p is not zero, so
        // amount 5 moves a vertex by 0.05.
        return p + Quaternion.Euler(alpha, alpha, alpha) * p.normalized * (amount / 100f);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        var noise = NoiseSettings.Module(octaves, frequency, persistence, lacunarity);
        // A zero amount gives no move in any mode, so the noise is not sampled at all.
        var outputs = DeformFrame.Copies(src, m => amount == 0f ? DeformFrame.PassedOn(m) : DeformFrame.MovedCopy(m, (placed, local) =>
        {
            var n = new double[placed.Length];
            noise.GetValues(placed, n);
            // Overwrites the placed points, which is why the noise values are taken for the whole
            // array first.
            for (int i = 0; i < placed.Length; i++) placed[i] = deform(placed[i], local[i], (float)n[i]);
        }));
        DeformFrame.BoundsOfSource(po, src.parent);
        return DeformFrame.Finish(po, outputs, makeGameObjects, isReplica);
    }
}
