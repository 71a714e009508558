namespace PF.Generators;

public abstract partial class Generator
{
    /// <summary>What kind of object consumes this one's output.</summary>
    public enum ConsumerType { None = 0, has2DConsumer = 1, has3DConsumer = 2 }
}
