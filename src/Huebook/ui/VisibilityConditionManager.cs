using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>
/// Shows a scene object only while every named condition registered for it holds, so that several owners
/// (the loading screen, the colour picker switch) can each hide the same object without undoing each other.
/// </summary>
public sealed class VisibilityConditionManager : AbstractMonoSingleton<VisibilityConditionManager>
{
    public const string PRELOADER = "PRELOADER";
    public const string COLOR_PICKER_ENABLED = "COLOR_PICKER_ENABLED";

    private readonly Dictionary<SceneObject, VisibilityConditionsSet> conditions = new();

    /// <summary>The conditions recorded for an object, or null when it has none.</summary>
    public static VisibilityConditionsSet? ConditionsOf(SceneObject obj)
    {
        var manager = Instance;
        return manager is not null && manager.conditions.TryGetValue(obj, out var set) ? set : null;
    }

    /// <summary>Records the condition for <paramref name="obj"/> and shows it exactly when all its conditions hold.</summary>
    public static void UpdateCriteria(SceneObject obj, string conditionKey, bool value)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(conditionKey);
        var manager = Instance;
        if (manager is null)
        {
            DebugLog.LogWarning($"VisibilityConditionManager.UpdateCriteria: the manager is gone; \"{conditionKey}\" for {obj.Name} is ignored.");
            return;
        }
        if (!manager.conditions.TryGetValue(obj, out var set))
        {
            set = new VisibilityConditionsSet();
            manager.conditions.Add(obj, set);
        }
        set[conditionKey] = value;
        if (EngineObject.IsAlive(obj)) obj.SetActive(set.AllHold);
    }

    /// <summary>Forgets every condition (the objects stay as they are); does nothing once the manager is torn down.</summary>
    public static void Clear()
    {
        if (Destroyed) return;
        Instance?.conditions.Clear();
    }
}
