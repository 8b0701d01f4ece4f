using System.Numerics;
using Zelq.Engine.Raylib;
using Zelq.Engine.Rendering;

namespace Zelq.EndToEnd.Tests.Raylib;

public class DrawListTests
{
    private static readonly HeadlessRenderer measurer = new();
    private sealed class Texture : ITexture
    {
        public int Width => 4;
        public int Height => 4;
        public void Dispose() { }
    }
    private static readonly ITexture textureA = new Texture(), textureB = new Texture();

    /// <summary>Every drawing call, drawn with a parameter that the test varies.</summary>
    public static TheoryData<string, Action<IRenderer, float>> Calls => new()
    {
        { "transform", (r, v) => { r.PushTransform(Matrix3x2.CreateRotation(v)); r.PopTransform(); } },
        { "clip", (r, v) => { r.PushClip(new RectF(0, 0, v, 10)); r.PopClip(); } },
        { "rect", (r, v) => r.FillRect(new RectF(v, 0, 10, 10), Color.Red) },
        { "rounded", (r, v) => r.FillRoundedRect(new RectF(0, 0, 10, 10), v, Color.Red) },
        { "stroke", (r, v) => r.StrokeRoundedRect(new RectF(0, 0, 10, 10), 2, v, Color.Red) },
        { "gradient", (r, v) => r.FillGradient(new RectF(0, 0, 10, 10), 2, Color.Red, Color.Lerp(Color.Red, Color.Blue, v), GradientDirection.Vertical) },
        { "circle", (r, v) => r.FillCircle(new Vector2(v, 1), 5, Color.Red) },
        { "circle outline", (r, v) => r.StrokeCircle(Vector2.One, 5, v, Color.Red) },
        { "ring", (r, v) => r.FillRing(Vector2.One, 2, 5, 0, 90 + v, Color.Red) },
        { "triangle", (r, v) => r.FillTriangle(Vector2.Zero, Vector2.One, new Vector2(v, 0), Color.Red) },
        { "line", (r, v) => r.DrawLine(Vector2.Zero, new Vector2(v, 3), 2, Color.Red) },
        { "texture", (r, v) => r.DrawTexture(v > 0.5f ? textureB : textureA, new RectF(0, 0, 4, 4), new RectF(0, 0, 8, 8), Color.White) },
        { "text", (r, v) => r.DrawText(v > 0.5f ? "Zelq €" : "Zelq £", Vector2.Zero, 40, FontStyle.Bold, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_replay_draws_the_same_and_any_changed_parameter_is_a_different_picture(string name, Action<IRenderer, float> draw)
    {
        var first = new DrawList(measurer);
        var again = new DrawList(measurer);
        var changed = new DrawList(measurer);
        var replayed = new DrawList(measurer);
        draw(first, 0.25f);
        draw(again, 0.25f);
        draw(changed, 0.75f);
        first.Replay(replayed);

        Assert.True(first.SameAs(again), name);
        Assert.True(first.SameAs(replayed), name);
        Assert.False(first.SameAs(changed), name);
    }

    [Fact]
    public void Extra_or_missing_calls_are_a_different_picture()
    {
        var one = new DrawList(measurer);
        var two = new DrawList(measurer);
        one.FillRect(new RectF(0, 0, 1, 1), Color.Red);
        two.FillRect(new RectF(0, 0, 1, 1), Color.Red);
        two.FillRect(new RectF(0, 0, 1, 1), Color.Red);

        Assert.False(one.SameAs(two));
        two.Clear();
        Assert.False(one.SameAs(two));
        Assert.Equal(measurer.MeasureText("abc", 30, FontStyle.Regular), one.MeasureText("abc", 30, FontStyle.Regular));
    }
}
