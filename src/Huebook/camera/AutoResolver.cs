using System.Collections;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.CameraControl;

/// <summary>
/// A development aid that colours the remaining regions of the selected colour one by one. It is built in only
/// with the AUTORESOLVER_ENABLED symbol; otherwise its per-frame update does nothing.
/// </summary>
public class AutoResolver : Component
{
    public const string AUTORESOLVER_ENABLED_SYMBOL = "AUTORESOLVER_ENABLED";

#if AUTORESOLVER_ENABLED
    public const bool ENABLED = true;
#else
    public const bool ENABLED = false;
#endif

    /// <summary>Pause between two automatically coloured regions.</summary>
    public const float STEP_DELAY_SECONDS = 0.3f;

    private static readonly WaitForSeconds stepDelay = new(STEP_DELAY_SECONDS);

    public IAutoResolvableImage? Image;

    private bool autoResolve;
    private Routine? routine;

    /// <summary>Automatic colouring is asked for.</summary>
    public bool AutoResolve
    {
        get => autoResolve;
        set => autoResolve = value;
    }

    public bool IsResolving => routine is { IsDone: false };

#if AUTORESOLVER_ENABLED
    protected override void Update()
    {
        if (autoResolve && !IsResolving) StartResolving();
        else if (!autoResolve && IsResolving) StopResolving();
    }
#endif

    /// <summary>Starts the automatic colouring routine (the per-frame update does this while switched on).</summary>
    public Routine StartResolving()
    {
        StopResolving();
        return routine = StartRoutine(AutoResolveRoutine());
    }

    public void StopResolving()
    {
        StopRoutine(routine);
        routine = null;
    }

    /// <summary>Colours the first unfinished region of the active colour, waits, and repeats until none is left.</summary>
    public IEnumerator AutoResolveRoutine()
    {
        while (true)
        {
            int regionID;
            int material;
            try
            {
                regionID = FindNextRegion(out material);
            }
            catch (Exception e)
            {
                DebugLog.LogException(e);
                autoResolve = false;
                StopAllRoutines();
                yield break;
            }
            if (regionID < 0) yield break;
            Image!.Do(regionID, material, PaletteProvider.GetColor(material));
            yield return stepDelay;
        }
    }

    /// <summary>Id of the first region in asset order that carries a number of the active colour and is not
    /// finished, or -1.</summary>
    private int FindNextRegion(out int material)
    {
        var image = Image ?? throw new InvalidOperationException("AutoResolver has no picture.");
        if (image is EngineObject o && !EngineObject.IsAlive(o)) throw new InvalidOperationException("AutoResolver's picture is gone.");
        material = image.ActiveMaterial;
        int count = image.RegionCount;
        for (int id = 0; id < count; id++)
        {
            var region = image.GetNumberedRegion(id);
            if (region is null || region.TargetMaterial == 0) continue;
            if (region.TargetMaterial == material && !region.Finished) return id;
        }
        return -1;
    }
}
