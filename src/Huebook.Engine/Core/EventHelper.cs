using System.Linq.Expressions;

namespace Huebook.Engine.Core;

/// <summary>
/// Lock-free handler lists for events whose field starts with one do-nothing handler,
/// so raising never has to test for emptiness.
/// </summary>
public static class EventHelper
{
    /// <summary>A shared do-nothing handler of type <typeparamref name="T"/>, for initialising event fields.</summary>
    public static T Empty<T>() where T : Delegate => NoOp<T>.Instance;

    /// <summary>Adds <paramref name="handler"/> to the list in <paramref name="field"/>; safe against concurrent callers.</summary>
    public static void Subscribe<T>(ref T field, T handler) where T : Delegate
    {
        if (handler is null) return;
        T current = Volatile.Read(ref field);
        while (true)
        {
            var combined = (T)Delegate.Combine(current, handler);
            T seen = Interlocked.CompareExchange(ref field, combined, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    /// <summary>
    /// Removes the last occurrence of <paramref name="handler"/> from the list in <paramref name="field"/>.
    /// The field never becomes null: removing the last handler leaves the do-nothing handler behind.
    /// </summary>
    public static void Unsubscribe<T>(ref T field, T handler) where T : Delegate
    {
        if (handler is null) return;
        T current = Volatile.Read(ref field);
        while (true)
        {
            var removed = (T?)Delegate.Remove(current, handler) ?? NoOp<T>.Instance;
            if (ReferenceEquals(removed, current)) return;
            T seen = Interlocked.CompareExchange(ref field, removed, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    private static class NoOp<T> where T : Delegate
    {
        public static readonly T Instance = Build();

        private static T Build()
        {
            var invoke = typeof(T).GetMethod("Invoke")
                ?? throw new InvalidOperationException($"{typeof(T)} is not a delegate type.");
            var parameters = invoke.GetParameters()
                .Select(p => Expression.Parameter(p.ParameterType, p.Name))
                .ToArray();
            Expression body = invoke.ReturnType == typeof(void)
                ? Expression.Empty()
                : Expression.Default(invoke.ReturnType);
            return Expression.Lambda<T>(body, parameters).Compile();
        }
    }
}
