namespace Engine;

/// <summary>Steps the running tweens once per frame; one lives on an object kept across scene loads.</summary>
internal sealed class TweenRunner : Behaviour
{
    private sealed class Holder { internal TweenRunner? instance; }
    private static readonly WorldLocal<Holder> s_holder = new(() => new Holder());
    private static ref TweenRunner? s_instance => ref s_holder.Get().instance;

    internal static void Ensure()
    {
        if (Object.IsAlive(s_instance)) return;
        var go = new GameObject("[Tweens]");
        s_instance = go.AddComponent<TweenRunner>();
        DontDestroyOnLoad(go);
    }

    public override void Update() => Tween.StepAll(Time.deltaTime);
}
