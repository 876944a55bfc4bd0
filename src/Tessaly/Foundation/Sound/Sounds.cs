namespace Tessaly.Foundation.Sound;

/// <summary>The game's sounds, each synthesised when it is first needed from a few dying sine waves.</summary>
public static class Sounds
{
    // Pitches in hertz.
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f, E6 = 1318.5f;

    public static SoundClip Drop => field ??= Mix("drop", 0.2f, Knock(0, 1, 1));

    public static SoundClip Capture => field ??= Mix("capture", 0.25f, Clink(0, 1), Clink(0.07f, 1.13f));

    public static SoundClip Captures => field ??= Mix(
        "captures", 0.45f, Clink(0, 1), Clink(0.06f, 1.17f), Clink(0.15f, 0.92f), Clink(0.19f, 1.08f), Clink(0.28f, 1.22f));

    public static SoundClip Countdown => field ??= Mix("countdown", 0.2f, Knock(0, 1.9f, 0.55f));

    public static SoundClip Star => field ??= Mix("star", 0.6f, Bar(0, E6, 0.12f));

    public static SoundClip Right => field ??= Mix("right", 0.6f, Bar(0, E5, 0.09f), Bar(0.11f, C6, 0.1f));

    public static SoundClip Wrong => field ??= Mix("wrong", 0.6f, Bar(0, 246.94f, 0.07f), Bar(0.14f, 196, 0.1f));

    public static SoundClip Skip => field ??= Mix("skip", 0.4f, Bar(0, G5, 0.04f), Bar(0.08f, C5, 0.06f));

    public static SoundClip Combo => field ??= Mix(
        "combo",
        1.5f,
        Bar(0, C5, 0.1f), Bar(0.12f, E5, 0.1f), Bar(0.24f, G5, 0.1f), Bar(0.36f, C6, 0.2f), Bar(0.54f, E6, 0.2f));

    /// <summary>A stone on wood: a low body, and bright overtones that are gone at once.</summary>
    private static Partial[] Knock(float at, float pitch, float level) =>
    [
        new(at, 310 * pitch, 0.16f * level, 0.028f),
        new(at, 740 * pitch, 0.2f * level, 0.016f),
        new(at, 1490 * pitch, 0.18f * level, 0.009f),
        new(at, 2630 * pitch, 0.14f * level, 0.005f),
        new(at, 4170 * pitch, 0.08f * level, 0.003f),
    ];

    /// <summary>A stone on other stones.</summary>
    private static Partial[] Clink(float at, float pitch) =>
        [new(at, 1150 * pitch, 0.07f, 0.012f), new(at, 2380 * pitch, 0.13f, 0.014f), new(at, 3890 * pitch, 0.08f, 0.008f)];

    /// <summary>A struck wooden bar.</summary>
    private static Partial[] Bar(float at, float hertz, float decay) =>
        [new(at, hertz, 0.24f, decay), new(at, hertz * 3.93f, 0.04f, decay / 4)];

    private static SoundClip Mix(string name, float seconds, params Partial[][] strikes)
    {
        // An attack of a millisecond takes the digital edge off each strike.
        const float Attack = 0.001f;
        float[] samples = new float[(int)(seconds * SoundClip.SampleRate)];
        foreach (var (start, hertz, level, decay) in strikes.SelectMany(partials => partials))
        {
            int first = (int)(start * SoundClip.SampleRate);
            for (int i = first; i < samples.Length; i++)
            {
                float t = (float)(i - first) / SoundClip.SampleRate;
                samples[i] += level * Math.Min(t / Attack, 1) * MathF.Exp(-t / decay) * MathF.Sin(MathF.Tau * hertz * t);
            }
        }
        return new SoundClip(name, samples);
    }

    /// <param name="Decay">The seconds in which it falls to about a third.</param>
    private readonly record struct Partial(float Start, float Hertz, float Level, float Decay);
}
