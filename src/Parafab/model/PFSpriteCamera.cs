using Engine;

namespace PF.Model;

/// <summary>How a spriter's camera looks at its objects.</summary>
public class PFSpriteCamera
{
    public Vector3 relativePosition;
    public bool isOrthographic = true;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;

    public void init() => relativePosition = new Vector3(0f, 0f, -10f);
}
