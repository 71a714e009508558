using Engine;

namespace PF.Model;

/// <summary>
/// A human-size figure standing next to a model while it is edited, for judging its scale. It
/// never shows while the application plays.
/// </summary>
public class PFSceneViewBillboard : Behaviour
{
    /// <summary>0 gives the shortest figure, 1 the tallest.</summary>
    public float humanSize = 1f;
    public float humanHeight = 1.74f;
    public float humanWidth = 0.465f;
    /// <summary>Height and width of the figure's artwork at scale 1.</summary>
    public float originalHeight = 1.8f;
    public float originalWidth = 0.68f;

    public override void OnEnable()
    {
        if (!Application.isPlaying) return;
        if (Application.isEditor) gameObject.SetActive(false);
        else Destroy(gameObject);
    }

    /// <summary>Sizes and lifts the figure for <see cref="humanSize"/>; call after changing a setting.</summary>
    public void resize()
    {
        humanHeight = Mathf.Lerp(1.61f, 1.74f, humanSize);
        humanWidth = Mathf.Lerp(0.395f, 0.465f, humanSize);
        transform.localScale = new Vector3(humanWidth / originalWidth, 1f, humanHeight / originalHeight);
        transform.localPosition = new Vector3(0f, humanHeight * 0.5f, 0f);
    }
}
