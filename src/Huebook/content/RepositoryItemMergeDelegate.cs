namespace Huebook.Content;

/// <summary>The value to store when an update meets a stored record.</summary>
public delegate T RepositoryItemMergeDelegate<T>(T stored, T update);
