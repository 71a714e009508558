/*
 * Steps a crate resting on a floor for 200 frames, noting height, velocity, contacts and activity
 * every tenth frame, and ends in Assert.Fail so that the trace appears as the failure message.
 */
using Engine.Tests.Core;
namespace Engine.Tests.Physics;
public class DebugTests : WorldTest
{
    [Fact]
    public void Dbg()
    {
        Make.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var box = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.one, body: true);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 200; i++) { H.Step(); if (i % 10 == 0) sb.AppendLine($"{i} y={box.transform.position.y:F4} v={box.Body().velocity} c={box.Body().m_Body!.Contacts.Count} act={box.Body().m_Body!.IsActive}"); }
        Assert.Fail(sb.ToString());
    }
}
