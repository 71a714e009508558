/*
 * Builds the boxes and balls that the physics tests place in their worlds, and records contacts as
 * text lines. Make returns the collider, and Body fetches the Rigidbody beside it when a test
 * needs to change mass or speed. ContactLog is added to an object to collect its callbacks, which
 * Count then tallies.
 */
namespace Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class Make
{
    /// <summary>
    /// Position is the centre. The size goes to the collider and not to the scale, so local points
    /// keep world units. Without body: true the box has no Rigidbody.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool body = false, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return box;
    }

    /// <summary>
    /// Unlike Box, a ball gets a Rigidbody unless the caller turns it off.
    /// </summary>
    public static SphereCollider Ball(string name, Vector3 position, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return s;
    }

    /// <summary>
    /// Use it only on objects made with a body; otherwise the null shows up at the caller's first
    /// use.
    /// </summary>
    public static Rigidbody Body(this Component c) => c.GetComponent<Rigidbody>()!;
}

/// <summary>Counts trigger and collision callbacks, naming the other collider's object.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.gameObject.name);
    public override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.gameObject.name);
    public override void OnCollisionEnter(Collision c) => Lines.Add("hit " + c.gameObject!.name);
    public override void OnCollisionExit(Collision c) => Lines.Add("unhit " + c.gameObject!.name);
    /// <summary>
    /// Lines must match whole, so counting "hit A" leaves out "unhit A".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}
