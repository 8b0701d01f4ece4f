/*
 * Builds a column of coin images once and shows a fraction of it by tinting coins white or
 * emptyColor. The first enable starts Build, which waits for the save manager and the loaded data
 * before it copies the template. Fill may be called earlier, because its routine waits for
 * isLoaded before touching the coins. Both routines share the coins list, whose order is the fill
 * order.
 */
using System.Collections;
using System.Numerics;
using Zelq.Engine;
using Zelq.Engine.Rendering;
using Zelq.Engine.Routines;
using Zelq.Engine.UI;
using Zelq.Game.Localization;

namespace Zelq.Game.Economy;

/// <summary>
/// A stack of coins that fills up to a fraction: each coin is a copy of <see cref="coinImage"/>, shown
/// (white) or invisible (the empty colour), coloured in one by one.
/// </summary>
public sealed class CoinStack : Component
{
    public const float CoinStep = 25f;

    public ImageView? coinImage;
    public RectView? startTr;
    public int nCoins = 20;
    public int speed = 3;
    public readonly List<ImageView> coins = new();
    public bool isLoaded;
    public float currentPercent;
    public Color emptyColor = Color.White.WithAlpha(0f);

    private bool shownOnce;
    private Routine? filling;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        // Set before the routine starts, so enabling the component again does not build a second
        // set of coins.
        shownOnce = true;
        StartRoutine(Build());
    }

    private IEnumerator Build()
    {
        yield return new WaitUntil(() => SaveManager.exists);
        yield return new WaitUntil(() => CsvLoadingManager.instance is { loadingFinished: true });
        yield return new WaitForSeconds(0.2f);
        if (coinImage == null) yield break;
        var parent = coinImage.ParentView ?? view;
        coinImage.SetAsLastSibling();
        float baseY = (startTr ?? coinImage).AnchoredPosition.Y;
        for (int i = 0; i < nCoins; i++)
        {
            var coin = Copy(coinImage, "Coin" + i);
            parent.AddChild(coin);
            // Coin i sits 25 * (i + 1) units from baseY: the first at baseY - 25, the twentieth at
            // baseY - 500. The random sideways shift stays within 4.5 units and the rotation
            // within 5.1.
            coin.AnchoredPosition = new Vector2(
                coinImage.AnchoredPosition.X + (Random.Shared.NextSingle() * 9f - 4.5f),
                baseY - CoinStep * (i + 1));
            coin.Rotation = Random.Shared.NextSingle() * 10.2f - 5.1f;
            coin.Tint = emptyColor;
            coin.SetActive(true);
            coins.Add(coin);
        }
        isLoaded = true;
    }

    private static ImageView Copy(ImageView template, string name) => new(name)
    {
        AnchorMin = template.AnchorMin,
        AnchorMax = template.AnchorMax,
        Pivot = template.Pivot,
        SizeDelta = template.SizeDelta,
        Shape = template.Shape,
        CornerRadius = template.CornerRadius,
        Color = template.Color,
        GradientColor = template.GradientColor,
        GradientDirection = template.GradientDirection,
        OutlineColor = template.OutlineColor,
        OutlineThickness = template.OutlineThickness,
        Texture = template.Texture,
    };

    /// <summary>Animates the stack from the current fill to <paramref name="finalPercent"/> (0 to 1).</summary>
    public void Fill(float finalPercent)
    {
        finalPercent = Math.Clamp(finalPercent, 0f, 1f);
        // Both counts round down: with 20 coins, 0.37 gives 7.4 and so 7 coins.
        int nInit = (int)(currentPercent * nCoins);
        int nFinal = (int)(finalPercent * nCoins);
        // Records the target at once, not the animation's progress, so a Fill that interrupts
        // another starts from the earlier target.
        currentPercent = finalPercent;
        StopRoutine(filling);
        filling = isActiveAndEnabled ? StartRoutine(FillCoins(nInit, nFinal)) : null;
    }

    private IEnumerator FillCoins(int nInit, int nFinal)
    {
        yield return new WaitUntil(() => isLoaded);
        // Repaints the whole stack to the starting count, which also tidies up after a fill that
        // was stopped halfway.
        for (int i = 0; i < coins.Count; i++)
            coins[i].Tint = i < nInit ? Color.White : emptyColor;
        int step = Math.Max(1, speed);
        if (nInit < nFinal)
        {
            for (int i = nInit; i < nFinal && i < coins.Count; i++)
            {
                coins[i].Tint = Color.White;
                // Waits a frame at each index divisible by step. Going from 0 to 10 coins at speed
                // 3, it pauses after coins 0, 3, 6 and 9.
                if (i % step == 0) yield return WaitForEndOfFrame.Instance;
            }
        }
        else
        {
            // Empties from the top down: from 10 to 4 it clears indexes 9 to 4 and leaves 0 to 3
            // white. Equal counts skip the loop.
            for (int i = Math.Min(nInit, coins.Count) - 1; i >= nFinal; i--)
            {
                coins[i].Tint = emptyColor;
                if (i % step == 0) yield return WaitForEndOfFrame.Instance;
            }
        }
        filling = null;
    }
}
