/*
 * Carries an earned reward's amount and type to event handlers.
 */
namespace Huebook.Ads;

public sealed class Reward : EventArgs
{
    public Reward(double amount, string type)
    {
        Amount = amount;
        // Null becomes "", so Type is never null.
        Type = type ?? "";
    }

    public double Amount { get; }
    public string Type { get; }
}
