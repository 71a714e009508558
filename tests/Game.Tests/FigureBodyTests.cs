using Engine;
using Engine.Tests.Core;

namespace Game.Tests;

public class FigureBodyTests : WorldTest
{
    private static GameObject Guard()
    {
        var go = new GameObject("Guard");
        go.SetActive(false);
        go.AddComponent<Animator>();
        go.AddComponent<Ragdoll>();
        go.AddComponent<HandIK>();
        go.AddComponent<FigureBody>();
        return go;
    }

    // The engine's animator, ragdoll and hand IK know no figure: the figure's maker hands it to
    // them, on the original and on a copy that already carries its figure.
    [Fact]
    public void The_figure_is_handed_to_the_animator_ragdoll_and_hand_ik_of_the_original_and_of_a_copy()
    {
        var original = Guard();
        original.SetActive(true);
        var copy = Engine.Object.Instantiate(original);
        foreach (var go in new[] { original, copy })
        {
            var figure = go.transform.Find(FigureBody.FigureName)!;
            Assert.Single(go.GetComponentsInChildren<Transform>(true), t => t.name == FigureBody.FigureName);   // a copy builds no second figure
            Assert.Same(figure, go.GetComponent<Animator>()!.root);
            Assert.Same(figure, go.GetComponent<Ragdoll>()!.root);
            Assert.Same(figure.Find(Figure.HandR), go.GetComponent<HandIK>()!.hand);
            Assert.NotEmpty(go.GetComponent<Animator>()!.clips);
        }

        var ragdoll = copy.GetComponent<Ragdoll>()!;
        ragdoll.SetWeights(0f, 1f);
        var spine = copy.transform.Find(FigureBody.FigureName + "/" + Figure.Spine)!;
        var rest = spine.localRotation;
        H.Step(5);
        Assert.True(Quaternion.Angle(rest, spine.localRotation) > 5f);   // the copy's trunk droops
    }
}
