using Engine;

/// <summary>The Parafab model scene in preview, with its handles and controls, in the game's window.</summary>
public class ModelSceneFrameBenchmarks : FrameTimeBenchmark
{
    protected override void OpenScene()
    {
        if (!EngineLoop.Begin("Model")) throw new InvalidOperationException("The model scene did not load.");
    }
}
