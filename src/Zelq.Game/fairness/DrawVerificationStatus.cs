namespace Zelq.Game.Fairness;

public enum DrawVerificationStatus
{
    /// <summary>All five checks hold.</summary>
    Verified,
    /// <summary>At least one check does not hold.</summary>
    Failed,
    /// <summary>The draw was made before draws could be verified.</summary>
    NotVerifiable,
    /// <summary>The draw has not been made yet.</summary>
    NotDrawn,
    UnknownEvent,
}
