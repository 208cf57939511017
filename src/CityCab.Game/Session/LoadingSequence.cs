using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Sequences;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

/// <summary>
/// The routine behind both "Loading" sequences, boarding (<see cref="Char_Trigger"/>) and the drop
/// (<see cref="CarDrive"/>): it raises the follow camera, hides the driving menu, shows the load
/// bar's frame, then fills the bar from where it stands at <see cref="CarDrive.LoadRate"/> per
/// second of game time in 0.01 s steps. When the fill passes 0.99 it hides the frame and hands over
/// to <see cref="ILoadingOwner.Filled"/>; if the owner reports a halt first it ends without that.
/// Each owner keeps its own method named "Loading" that returns this routine, so both are still
/// started and stopped by that name. Main thread; a running sequence allocates nothing per step.
/// </summary>
internal static class LoadingSequence
{
    /// <summary>Fill above which the bar counts as full.</summary>
    public const float Full = 0.99f;

    // Yielded again on every step, so a running sequence allocates nothing.
    private static readonly WaitForSeconds _step = new(0.01f);

    /// <summary>
    /// The sequence on <paramref name="drive"/>'s bar and menu (either may be missing: the fill is
    /// then counted without a bar), with the camera set to <paramref name="cameraDistance"/> back and
    /// as high. <paramref name="host"/> is the component's host, which gives the frame time and the camera.
    /// </summary>
    public static IEnumerator Run(EngineHost host, CarDrive? drive, float cameraDistance, ILoadingOwner owner)
    {
        VehicleCamera? camera = host.FindObjectOfType<VehicleCamera>();
        if (camera is not null)
        {
            camera.tpsDistance = cameraDistance;
            camera.tpsHeight = cameraDistance;
        }
        drive?.PlayMenu?.SetActive(false);
        Frame(drive)?.SetActive(true);
        yield return _step;
        float fill = drive?.LoadBar?.fillAmount ?? 0f;
        while (true)
        {
            float next = (drive?.LoadBar?.fillAmount ?? fill) + (host.time.deltaTime * CarDrive.LoadRate);
            if (drive?.LoadBar is { } bar)
            {
                // The image keeps its fill within 0..1; read back what it kept.
                bar.fillAmount = next;
                fill = bar.fillAmount;
            }
            else
            {
                fill = Math.Clamp(next, 0f, 1f);
            }
            if (owner.halted)
            {
                yield break;
            }
            if (fill > Full)
            {
                Frame(drive)?.SetActive(false);
                owner.Filled(camera);
                yield break;
            }
            yield return _step;
        }
    }

    private static GameObject? Frame(CarDrive? drive) => drive?.LoadBar?.transform.parent?.gameObject;
}
