using Engine;

/// <summary>The game's main scene (the first level: player, guard, ground, backdrop, interface).</summary>
public class MainSceneFrameBenchmarks : FrameTimeBenchmark
{
    protected override void OpenScene()
    {
        if (!EngineLoop.Begin(Game.Program.FirstScene)) throw new InvalidOperationException("The first scene did not load.");
        for (int i = 0; i < 600 && Game.GameManager.instance == null; i++) EngineLoop.Run(Window!, 1);
        if (Game.GameManager.instance == null) throw new InvalidOperationException("The main scene did not open.");
    }
}
