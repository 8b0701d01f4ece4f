namespace Zelq.Game.Sound;

/// <summary>The game's sound effects and music tunes; the numbers are fixed.</summary>
public enum SoundType
{
    NeutralClick = 10,
    PositiveClick = 11,
    NegativeClick = 12,
    CloseClick = 13,
    DoubleClick = 14,
    TransitionClick = 15,
    BuyTicket = 20,
    SelectNumber = 21,
    DeselectNumber = 22,
    PopupPanel = 30,
    TicketNavigation = 31,
    WinSound = 32,
    ExtractionLoop = 50,
    ExtractionAnimation = 51,
    GameplayLoop = 52,
    Intro = 60,
    Outro = 61,
    Invalid = 999,
}
