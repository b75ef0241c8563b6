namespace Huebook.Content;

/// <summary>A record with an id that is unique within its repository.</summary>
public interface IHaveID<out T>
{
    T ID { get; }
}
