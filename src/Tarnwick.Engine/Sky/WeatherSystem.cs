namespace Tarnwick.Engine.Sky;

/// <summary>
/// The island's weather: a choice index (<see cref="Clear"/>, <see cref="Overcast"/> with mist,
/// <see cref="Rain"/>) that the sky blends towards. A choice set before the first frame (a loaded save)
/// shows at once; a change later drifts in over <see cref="blendSeconds"/>.
/// </summary>
public sealed class WeatherSystem : Component
{
    public const int Clear = 0;
    public const int Overcast = 1;
    public const int Rain = 2;
    public const int ChoiceCount = 3;

    /// <summary>Which weather it is; numbers outside the known choices count as clear.</summary>
    public int choice;

    /// <summary>Seconds of game time a change of weather takes to settle.</summary>
    public float blendSeconds = 12f;

    /// <summary>The weather as it is this frame, on its way to the choice.</summary>
    public WeatherState current { get; private set; } = Profile(Clear);

    /// <summary>How each choice looks once settled.</summary>
    public static WeatherState Profile(int choice) => choice switch
    {
        Overcast => new WeatherState(0.88f, 1f, 0f),
        Rain => new WeatherState(1f, 0.2f, 1f),
        _ => new WeatherState(0.22f, 0f, 0f),
    };

    /// <summary>A weather for a new island: clear more often than not, rain least often.</summary>
    public static int RandomChoice(GameRandom random)
    {
        int roll = random.IntExclusive(0, 100);
        return roll < 55 ? Clear : roll < 80 ? Overcast : Rain;
    }

    /// <summary>Jumps to the chosen weather without a blend.</summary>
    public void Settle() => current = Profile(choice);

    /// <summary>Moves the weather <paramref name="seconds"/> closer to the choice.</summary>
    public void Step(float seconds)
    {
        var target = Profile(choice);
        if (current == target)
            return;
        float t = blendSeconds <= 0f ? 1f : seconds / blendSeconds;
        // Every part moves at the same rate, so the blend ends at one moment.
        current = new WeatherState(
            Towards(current.CloudCover, target.CloudCover, t),
            Towards(current.Mist, target.Mist, t),
            Towards(current.Rain, target.Rain, t));
    }

    protected internal override void OnCreate() => Settle();

    protected internal override void OnFirstFrame() => Settle();

    protected internal override void OnFrame() => Step(Time.deltaTime);

    private static float Towards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
