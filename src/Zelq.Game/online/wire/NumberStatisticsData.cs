/*
 * Carries one lottery type's draw statistics as plain properties, with the figures for each span
 * of draws in its own Window. Lists and arrays start empty, so members absent from the data can
 * still be walked.
 */
namespace Zelq.Game.Online.Wire;

/// <summary>The server's statistics of one lottery type; a window of 0 covers every draw.</summary>
public sealed class NumberStatisticsData
{
    public string type { get; set; } = "";
    public int totalDraws { get; set; }
    public List<Window> windows { get; set; } = new();
    /// <summary>
    /// Entries can be null, which a reader must keep apart from 0.
    /// </summary>
    public int?[] drawsSinceSeen { get; set; } = [];

    public sealed class Window
    {
        public int window { get; set; }
        public int draws { get; set; }
        public int[] counts { get; set; } = [];
        public int[] hottest { get; set; } = [];
        public int[] coldest { get; set; } = [];
        public int degreesOfFreedom { get; set; }
        public double? chiSquare { get; set; }
        public double? pValue { get; set; }
    }
}
