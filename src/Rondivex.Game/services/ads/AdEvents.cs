namespace Rondivex.Game;

/// <summary>A request for an ad; the house provider needs no keywords or extras.</summary>
public sealed class AdRequest
{
}

/// <summary>Why an ad failed to load or to show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded ad pays; the game does not look at it.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
