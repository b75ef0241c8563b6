namespace Huebook.Engine.Core;

/// <summary>A source of seconds. Everything in the engine reads time through one of these.</summary>
public interface IClock
{
    double Now { get; }
}
