namespace Game;

/// <summary>What the publisher hub needs of its analytics manager: a level start and a level finish report.</summary>
public interface ILevelAnalytics
{
    void ReportLevelStart(int level);
    void ReportLevelFinish(bool levelComplete, float score);
}
