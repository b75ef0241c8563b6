/*
 * Fixes the id-sorted dictionary's key to uint; reading rejects repeated ids.
 */
namespace Huebook.Content;

public sealed class RepositoryStorage<T> : SerializableDictionarySortedByID<uint, T> where T : class, IHaveID<uint>
{
}
