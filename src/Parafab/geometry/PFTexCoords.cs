using Engine;

namespace PF.Geometry;

/// <summary>
/// How a mesh builder lays texture coordinates: world units per repeat, a shift, running U
/// along sweeps, U/V swaps for sides and caps, or a mapping of a bounds rectangle onto an atlas one.
/// </summary>
public class PFTexCoords
{
    public Vector2 scale = new(5f, 5f);
    public bool scaleIsUnified = true;
    public Vector2 shift = Vector2.zero;
    public bool runningU = true;
    public bool rotateSidesTex;
    public bool rotateCapsTex;
    public bool useRectMapping;
    public Rect boundsRect;
    public Rect atlasRect;
    public float mU, mV, u1, v1, x1, y1;

    public PFTexCoords() { }

    /// <summary>Copies the scale, shift and switches; the rectangle mapping belongs to its holder and is not copied.</summary>
    public PFTexCoords(PFTexCoords other)
    {
        scale = other.scale;
        shift = other.shift;
        scaleIsUnified = other.scaleIsUnified;
        runningU = other.runningU;
        rotateSidesTex = other.rotateSidesTex;
        rotateCapsTex = other.rotateCapsTex;
    }

    /// <summary>A pure rectangle mapping: everything else zero or off.</summary>
    public PFTexCoords(Rect atlasRect, Rect boundsRect)
    {
        scale = Vector2.zero;
        scaleIsUnified = false;
        runningU = false;
        InitWithRects(atlasRect, boundsRect);
    }

    /// <summary>Maps boundsRect onto atlasRect. An empty bounds side maps to a single coordinate rather than to infinity.</summary>
    public void InitWithRects(Rect atlasRect, Rect boundsRect)
    {
        this.atlasRect = atlasRect;
        this.boundsRect = boundsRect;
        useRectMapping = true;
        mU = boundsRect.width != 0f ? atlasRect.width / boundsRect.width : 0f;
        mV = boundsRect.height != 0f ? atlasRect.height / boundsRect.height : 0f;
        u1 = atlasRect.x;
        v1 = atlasRect.y;
        x1 = boundsRect.x;
        y1 = boundsRect.y;
    }

    public Vector2 uvFromRectMapping(Vector2 p) => new(u1 + mU * (p.x - x1), v1 + mV * (p.y - y1));
}
