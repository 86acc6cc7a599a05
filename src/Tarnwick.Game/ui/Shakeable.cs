using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;

/// <summary>
/// A widget that shakes when refused (the island name field). Pressing again while it shakes starts a
/// small hidden game with the tip text, which ends in hearts.
/// </summary>
public sealed class Shakeable : Component
{
    public const string LoveKey = "ShakeLove";

    // From side to side, as a head shakes "no": up and down it would cover the tip line just above.
    public Vector3 shakeRate = new(20, 0, 0);
    public float shakeTime = 0.5f;
    public float shakeDertaTime = 0.02f;
    public GameObject[] Loves = [];
    public GameObject? LoveSpwanArea;
    public Template? HeartTemplate;
    public URText? JokeEgg;
    public bool userHasFoundedThisEgg;
    public bool shaking;
    public int joketimes = 1;

    // Each field its own generator: one shared by every game in the process would be drawn from two threads at once.
    private readonly GameRandom _random = new();

    protected override void OnCreate()
    {
        if (Prefs.HasKey(LoveKey))
        {
            userHasFoundedThisEgg = true;
            // Resuming at 22 makes the next press count as 23, which goes straight to spawning a
            // heart.
            joketimes = 22;
            ShowLoves(true);
            JokeEgg?.EarlyAwakeSet("EnterNameTipJoke21");
        }
        else
        {
            ShowLoves(false);
        }
    }

    public void Shake()
    {
        if (userHasFoundedThisEgg)
        {
            // The counter is still 1 when the game is found, so the next press gives 2 and the key
            // ending in 02. Keys need the extra zero up to 9.
            int a = ++joketimes;
            if (a <= 9)
            {
                SetJoke("EnterNameTipJoke0" + a);
            }
            else if (a <= 21)
            {
                SetJoke("EnterNameTipJoke" + a);
            }
            else if (a == 22)
            {
                SetJoke("EnterNameTipJoke22");
                ShowLoves(true);
                Prefs.SetInt(LoveKey, 1);
                Prefs.Save();
            }
            else
            {
                SetJoke("EnterNameTipJoke21");
                SpawnHeart();
            }
        }
        else if (shaking)
        {
            // A second press within the shake: the player has found the game.
            SetJoke("EnterNameTipJoke01");
            userHasFoundedThisEgg = true;
        }
        shaking = true;
        StartRoutine(ShakeOnce());
    }

    private IEnumerator ShakeOnce()
    {
        var start = transform.position;
        float elapsed = 0f;
        while (elapsed < shakeTime)
        {
            transform.position = start
                + transform.right * _random.FloatInclusive(-shakeRate.X, shakeRate.X)
                + transform.up * _random.FloatInclusive(-shakeRate.Y, shakeRate.Y)
                + transform.forward * _random.FloatInclusive(-shakeRate.Z, shakeRate.Z);
            yield return new WaitSeconds(shakeDertaTime);
            elapsed += shakeDertaTime;
        }
        // Found, the field creeps aside a little with every joke: sideways only, so it never covers
        // the tip line just above it, and little enough that 22 jokes keep it inside the dialog.
        if (userHasFoundedThisEgg && joketimes <= 22)
            transform.position += new Vector3(-3, 0, 0);
        else
            transform.position = start;
        shaking = false;
    }

    private void SpawnHeart()
    {
        if (HeartTemplate is null || LoveSpwanArea is null)
            return;
        var heart = HeartTemplate.Instantiate(LoveSpwanArea.transform);
        heart.transform.localScale = Vector3.One;
        var rect = RectTransform.Of(heart);
        rect.anchoredPosition = new Vector2(_random.FloatInclusive(0, 750), _random.FloatInclusive(0, 370));
    }

    private void SetJoke(string key) => JokeEgg?.EarlyAwakeSet(key);

    private void ShowLoves(bool shown)
    {
        foreach (var o in Loves)
            o.SetActive(shown);
    }
}
