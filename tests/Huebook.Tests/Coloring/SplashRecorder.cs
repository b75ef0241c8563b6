/*
 * Stands in for the splash effects and counts the calls, drawing nothing.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;

namespace Huebook.Tests.Coloring;

internal sealed class SplashRecorder : ISplashEffect, ILoopedSplashEffect
{
    public int Bursts { get; private set; }
    public int LoopedStarts { get; private set; }
    public int LoopedStops { get; private set; }
    private bool looping;

    public void EmitBurst(Vector3 position, Color color, float cameraScale) => Bursts++;

    public void StartLoopedEmission(Vector3 position, Color color, float cameraScale)
    {
        // Starting again while already looping is not counted, so LoopedStarts gives the number of
        // separate loops.
        if (!looping) LoopedStarts++;
        looping = true;
    }

    public void StopLoopedEmission()
    {
        looping = false;
        // Counted even when nothing is looping, so stops can outnumber starts.
        LoopedStops++;
    }
}
