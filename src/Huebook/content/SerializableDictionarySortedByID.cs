using Huebook.Engine.Json;

namespace Huebook.Content;

/// <summary>
/// A dictionary ordered by ascending id whose stored form is the list "values" of its records.
/// </summary>
public class SerializableDictionarySortedByID<TKey, TValue> : SortedDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
    where TValue : class, IHaveID<TKey>
{
    public List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        values.Clear();
        values.AddRange(Values);
    }

    /// <summary>Rebuilds the dictionary from <see cref="values"/>; a null record or a repeated id fails the read.</summary>
    public void OnAfterDeserialize()
    {
        Clear();
        if (values is null)
        {
            values = new List<TValue>();
            return;
        }
        for (int i = 0; i < values.Count; i++)
        {
            var item = values[i] ?? throw new InvalidDataException($"The record at position {i} of \"values\" is null.");
            if (ContainsKey(item.ID))
                throw new InvalidDataException($"{typeof(TValue).FullName} with ID {item.ID} is stored twice.");
            Add(item.ID, item);
        }
        values.Clear(); // only the dictionary is used from here on
    }
}
