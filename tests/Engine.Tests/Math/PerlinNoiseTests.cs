using Engine;

namespace Engine.Tests.Math;

public class PerlinNoiseTests
{
    // Repeater items often sit on whole units, where a plain gradient lattice reads the same value everywhere.
    [Fact]
    public void AWholeUnitGridDoesNotReadOneValue()
    {
        var values = new HashSet<float>();
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            {
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                values.Add(n);
            }
        Assert.True(values.Count > 50, $"only {values.Count} distinct values over 100 points");
    }
}
