namespace Zelq.Game.Effects;

/// <summary>Named easing curves; the numbers are stored in content and must not change.</summary>
public enum CurveTemplates
{
    BasicConstant = 1,
    BasicConvex = 100,
    BasicConcave = 110,
    BasicJello = 120,
    BasicBAM = 130,
    BasicSmallerBAM = 140,
    BasicBamNoJiggle = 145,
    BasicPulse = 150,
    PopupAnimation = 200,
    SlightBounce = 210,
    PopupRelease = 300,
    BasicScale = 310,
}
