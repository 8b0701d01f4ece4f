using System.Text.Json.Serialization;

namespace Zelq.Game.Economy;

/// <summary>The player's profile as kept in the save file (the "ps" member of the save record).</summary>
public sealed class PlayerProfileSave
{
    public int tutorialStep;
    public bool offerwallTutorial;
    /// <summary>The stored copy of the sound switch; the live one is <see cref="soundOn"/>.</summary>
    public bool hasSound = true;
    public bool social = true;
    public int adsSequenceIndex;
    public int ticketsAds;
    /// <summary>Unix seconds (UTC) of the next ad-counter reset; 0 when none is scheduled.</summary>
    public long nextAdReset;
    public int ticketsBought;
    /// <summary>The live sound switch. Written to the file too, but replaced by <see cref="hasSound"/> on reading.</summary>
    public bool soundOn = true;
    /// <summary>The favourite lines as stored; read through the lottery's favourites, which drop damaged entries.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public System.Text.Json.JsonElement? favourites;
    /// <summary>The draw commitments this game has seen, with when it first saw each; read through the fairness commitment log.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public System.Text.Json.JsonElement? commitments;
    /// <summary>The limits and aids the player chose; absent until the game first keeps any.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Zelq.Game.Care.CareSave? care;

    [JsonIgnore] public int TutorialStep { get => tutorialStep; set => tutorialStep = value; }
    [JsonIgnore] public bool OfferwallTutorial { get => offerwallTutorial; set => offerwallTutorial = value; }
    [JsonIgnore] public int AdsSequenceIndex { get => adsSequenceIndex; set => adsSequenceIndex = value; }
    [JsonIgnore] public int TicketsAds { get => ticketsAds; set => ticketsAds = value; }
    [JsonIgnore] public long NextAdReset { get => nextAdReset; set => nextAdReset = value; }
    [JsonIgnore] public int TicketsBought { get => ticketsBought; set => ticketsBought = value; }

    public void OnBeforeSerialize() => hasSound = soundOn;

    public void OnAfterDeserialize() => soundOn = hasSound;
}
