/*
 * Runs a single coroutine that rewrites the object's local rotation each frame until shakeDuration
 * falls to 0.01 or below. Both ShakeCamera overloads record the start values that the strength is
 * scaled from, and start the routine only when isRunning is false, so a call made during a shake
 * changes the one in progress.
 */
using System.Collections;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A debugging shake of its object's rotation: a random tilt each frame whose strength decays with the
/// remaining duration. The shake a player sees on death comes from the camera-shake facility instead.
/// </summary>
public sealed class CameraShake : Component
{
    public bool debugMode;
    public float shakeAmount;
    public float shakeDuration;
    public float shakePercentage;
    public float startAmount;
    public float startDuration;
    public bool isRunning;
    public bool smooth;
    public float smoothAmount = 5f;

    protected override void OnStart()
    {
        if (debugMode) ShakeCamera();
    }

    public void ShakeCamera()
    {
        startAmount = shakeAmount;
        startDuration = shakeDuration;
        if (!isRunning) StartRoutine(Shake());
    }

    /// <summary>
    /// Adds to what is left of the current amount and duration, so repeated calls build up.
    /// </summary>
    public void ShakeCamera(float amount, float duration)
    {
        shakeAmount += amount;
        shakeDuration += duration;
        startAmount = shakeAmount;
        startDuration = shakeDuration;
        if (!isRunning) StartRoutine(Shake());
    }

    public IEnumerator Shake()
    {
        isRunning = true;
        while (shakeDuration > 0.01f)
        {
            var r = RandomInsideUnitSphere() * shakeAmount;
            shakePercentage = startDuration != 0f ? shakeDuration / startDuration : 0f;
            shakeAmount = startAmount * shakePercentage;
            // The duration shrinks by a fraction each frame, not by elapsed time: from 1 it takes
            // roughly 4.6 seconds to reach 0.01. A frame of a second or more ends the shake at
            // once.
            shakeDuration *= 1f - MathF.Min(1f, Engine.Time.Delta);
            var target = MathUtil.Euler(r.X, r.Y, 0f);
            Transform.LocalRotation = smooth
                ? Quaternion.Slerp(Transform.LocalRotation, target, MathF.Min(1f, Engine.Time.Delta * smoothAmount))
                : target;
            yield return null;
        }
        Transform.LocalRotation = Quaternion.Identity;
        isRunning = false;
    }

    /// <summary>
    /// Draws points in the enclosing cube until one lies within the sphere, which keeps them evenly
    /// spread; about half are accepted.
    /// </summary>
    static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
