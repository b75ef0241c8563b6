using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>One candidate source of a placement: the controller whose class name holds <see cref="name"/>, and its weight.</summary>
public sealed class AdSource : IHaveWeight
{
    public const string DEFAULT_SOURCE = "cross";

    private static AdSource? defaultSource;

    static AdSource()
    {
        EngineLifecycle.RuntimeReset += () => defaultSource = null;
    }

    public string name = "";
    public double weight;

    public AdSource()
    {
    }

    public AdSource(string name, double weight)
    {
        this.name = name ?? "";
        this.weight = weight;
    }

    /// <summary>The shared source of the built-in mediation: the application's own creatives.</summary>
    public static AdSource DefaultSource => defaultSource ??= new AdSource(DEFAULT_SOURCE, 1);

    public double Weight => weight;

    /// <summary>The controller bound at start-up, or none.</summary>
    public IAdsController? Controller { get; set; }

    public bool HasController => Controller is not null;

    /// <summary>The source is served by the controller: its name, in any case, is part of the controller's class name.</summary>
    public bool Matches(IAdsController? controller) => Matches(name, controller);

    public static bool Matches(string? sourceName, IAdsController? controller) =>
        controller is not null && !string.IsNullOrEmpty(sourceName)
        && controller.GetType().Name.ToLowerInvariant().Contains(sourceName.ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>The largest weight taken from a document: the weights of a list are summed.</summary>
    public const double MAX_WEIGHT = 1e6;

    /// <summary>Brings a weight read from a document into 0 to <see cref="MAX_WEIGHT"/>, with a log line.</summary>
    public void ClampWeight()
    {
        double sane = double.IsNaN(weight) ? 0 : Math.Clamp(weight, 0, MAX_WEIGHT);
        if (sane.Equals(weight)) return;
        Device.DebugLog.LogWarning($"AdSource \"{name}\": the weight {weight} is out of range; {sane} is used.");
        weight = sane;
    }

    public override string ToString() => $"{name} ({weight})";
}
