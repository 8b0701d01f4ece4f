namespace Zelq.Game.Online.Wire;

/// <summary>A page of the last year's settled draws that held a number, newest first.</summary>
public sealed class DrawSearchPage
{
    public int number { get; set; }
    public int page { get; set; }
    public int pageSize { get; set; }
    public int total { get; set; }
    public List<Draw> items { get; set; } = new();

    public sealed class Draw
    {
        public string eventId { get; set; } = "";
        public string type { get; set; } = "";
        public DateTime eventStartTime { get; set; }
        public int[] winningNumbers { get; set; } = [];
    }
}
