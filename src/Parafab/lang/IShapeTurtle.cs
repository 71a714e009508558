using Engine;

namespace PF.Lang;

/// <summary>
/// The pen a shape script draws with: exactly the verbs the script language calls, by the same
/// names. Coordinates and lengths in world units, angles in degrees; a segment count is already
/// scaled by the detail level when it arrives here.
/// </summary>
public interface IShapeTurtle
{
    void left(float l);
    void right(float l);
    void turnl(float degs);
    void turnr(float degs);
    void dir(float degs);

    /// <summary>l along the heading and d to its right.</summary>
    void fwd(float l, float d);

    /// <summary>l backwards and d to the right of the heading it starts with.</summary>
    void back(float l, float d);

    void movfwd(float l);
    void movfwd(float l, float d);
    void mov(float x, float y);
    void drw(float x, float y);
    void rmov(float dx, float dy);
    void rdrw(float dx, float dy);
    void arcl(float degs, float radius, int segs);
    void arcl(float degs, float radius, int segs, float perAngle, int min);
    void arcr(float degs, float radius, int segs);
    void arcr(float degs, float radius, int segs, float perAngle, int min);
    void bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int segs);
    void molding(string type, Vector2 a, Vector2 b, int segs, float tension);
    void newp();

    /// <summary>The pen has drawn all the points one run may: the script stops and keeps what it drew.</summary>
    bool exhausted { get; }

    /// <summary>Starts a detached current path: what is drawn next is discarded until a new path starts.</summary>
    void colllider();
}
