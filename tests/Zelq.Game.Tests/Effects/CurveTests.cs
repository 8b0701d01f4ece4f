/*
 * Tests the animation curves by sampling them: the fallback for templates nobody registered,
 * registration through a holder component, and the built-in shapes. Lookups go through static
 * members of AnimationCurveHolder, yet their content belongs to the current test host, so each
 * test creates a host before using them. The library shapes are created directly and need none.
 */
using Zelq.Engine;
using Zelq.Engine.Animation;
using Zelq.Game.Effects;
using Zelq.Testing;

namespace Zelq.Game.Tests.Effects;

public class CurveTests
{
    [Fact]
    public void Unregistered_template_falls_back_to_a_flat_ended_ease()
    {
        using var t = new TestHost();
        var curve = AnimationCurveHolder.GetCurve(CurveTemplates.PopupAnimation);
        foreach (var x in new[] { 0f, 0.25f, 0.5f, 0.8f, 1f })
            Assert.Equal(3 * x * x - 2 * x * x * x, curve.Evaluate(x), 4);
    }

    [Fact]
    public void Holder_registers_its_templates_once_per_host()
    {
        using var t = new TestHost();
        var node = new Node("curves");
        var holder = new AnimationCurveHolder
        {
            AnimationCurveTemplates = [new AnimationCurveTemplate(CurveTemplates.BasicConvex, AnimationCurve.Linear())],
        };
        node.AddComponent(holder);
        // The lookups below work only because the node joins the scene, which lets the holder
        // register its templates.
        t.Host.SceneRoot.AddChild(node);

        Assert.Equal(0.3f, AnimationCurveHolder.GetCurve(CurveTemplates.BasicConvex).Evaluate(0.3f), 4);
        var wrapper = AnimationCurveHolder.AnimationCurveDictionary[CurveTemplates.BasicConvex];
        Assert.Equal((0f, 1f, 0f, 1f), (wrapper.startTime, wrapper.endTime, wrapper.startValue, wrapper.endValue));

        // A new host must start with an empty dictionary, though the first one is still alive.
        using var fresh = new TestHost();
        Assert.Empty(AnimationCurveHolder.AnimationCurveDictionary);
    }

    /// <summary>
    /// Highs above 1 are overshoots; PopupRelease instead dips below 0 before rising.
    /// </summary>
    public static TheoryData<CurveTemplates, float, float, float, float> Shapes => new()
    {
        // template, value at 0, value at 1, lowest, highest (sampled)
        { CurveTemplates.BasicConstant, 1f, 1f, 1f, 1f },
        { CurveTemplates.BasicConvex, 0f, 1f, 0f, 1f },
        { CurveTemplates.BasicConcave, 0f, 1f, 0f, 1f },
        { CurveTemplates.BasicScale, 0f, 1f, 0f, 1f },
        { CurveTemplates.PopupAnimation, 0f, 1f, 0f, 1.08f },
        { CurveTemplates.SlightBounce, 0f, 1f, 0f, 1.05f },
        { CurveTemplates.BasicBamNoJiggle, 0f, 1f, 0f, 1.2f },
        { CurveTemplates.BasicBAM, 0f, 1f, 0f, 1.3f },
        { CurveTemplates.BasicPulse, 1f, 1f, 1f, 1.15f },
        { CurveTemplates.PopupRelease, 0f, 1f, -0.06f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Named_curves_have_their_shapes(CurveTemplates template, float at0, float at1, float low, float high)
    {
        var curve = CurveLibrary.Create(template);
        Assert.Equal(at0, curve.Evaluate(0f), 3);
        Assert.Equal(at1, curve.Evaluate(1f), 3);
        // Samples lie 0.005 apart, so a peak between two of them can be missed slightly; the
        // extremes are compared to two decimals only.
        var samples = Enumerable.Range(0, 201).Select(i => curve.Evaluate(i / 200f)).ToArray();
        Assert.Equal(low, samples.Min(), 2);
        Assert.Equal(high, samples.Max(), 2);
    }

    [Fact]
    public void Every_template_has_a_shape()
    {
        Assert.Equal(Enum.GetValues<CurveTemplates>().Length, CurveLibrary.Defaults().Select(d => d.Type).Distinct().Count());
    }
}
