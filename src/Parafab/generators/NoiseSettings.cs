using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>The amount and coherent-noise controls the noise operators share, on shapes and on meshes alike.</summary>
internal static class NoiseSettings
{
    /// <summary>"Amount", "Octaves", "Frequency", "Persistence", "Lacunarity", in that order; the octave count limited to what the module accepts when asked.</summary>
    public static void Add(PFParametricObject po, bool limitOctaves)
    {
        po.addParameter(DataType.Float, "Amount", 5f);
        if (limitOctaves) po.addParameter(DataType.Int, "Octaves", 2, PerlinModule.MinOctaveCount, PerlinModule.MaxOctaveCount);
        else po.addParameter(DataType.Int, "Octaves", 2);
        po.addParameter(DataType.Float, "Frequency", 1f);
        po.addParameter(DataType.Float, "Persistence", 0.5f);
        po.addParameter(DataType.Float, "Lacunarity", 1.5f);
    }

    /// <summary>The controls' parameters; "amount" is the older name of "Amount".</summary>
    public static (PFParameter? octaves, PFParameter? frequency, PFParameter? persistence, PFParameter? lacunarity, PFParameter? amount) Find(PFParametricObject po) =>
        (po.getParameter("Octaves"), po.getParameter("Frequency"), po.getParameter("Persistence"), po.getParameter("Lacunarity"), po.getParameter("Amount", "amount"));

    /// <summary>The controls' values, with the defaults of a missing parameter.</summary>
    public static (int octaves, float frequency, float persistence, float lacunarity, float amount) Read(
        PFParameter? octaves, PFParameter? frequency, PFParameter? persistence, PFParameter? lacunarity, PFParameter? amount) =>
        (octaves?.intval ?? 2, frequency?.val ?? 2f, persistence?.val ?? 0.5f, lacunarity?.val ?? 1.5f, amount?.val ?? 0f);

    public static PerlinModule Module(int octaves, float frequency, float persistence, float lacunarity) =>
        new() { Frequency = frequency, OctaveCount = octaves, Persistence = persistence, Lacunarity = lacunarity };
}
