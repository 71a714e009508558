using Engine;

namespace Game;

#pragma warning disable CS8981 // the scene files name this component in lower case
/// <summary>
/// The first scene's launcher: counts the launch, keeps its object (and the publisher hub beside
/// it) alive across loads and opens the main scene shortly after.
/// </summary>
public sealed class loader : Behaviour
#pragma warning restore CS8981
{
    public const string MainScene = "Main";
    public const string TimesPlayedKey = "numTimesPlayed";

    public override void Start()
    {
        Invoke(nameof(LoadALevel), 0.1f);
        DontDestroyOnLoad(gameObject);
        Preferences.SetInt(TimesPlayedKey, Preferences.GetInt(TimesPlayedKey, 0) + 1);
    }

    public void LoadALevel() => SceneManager.LoadScene(MainScene);
}
