/*
 * Forwards random draws to the current runtime's Random, so static callers share that one source's
 * sequence.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Vexa.Engine;

public static class Rand
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => Runtime.Current.Random.Value;
}
