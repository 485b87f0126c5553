using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>
/// The sound of a scene: the sound manager with every clip and the music loop, which from then on
/// answers every button press of the scene as well. Any scene that plays the game's sounds builds it.
/// </summary>
internal static class SoundScene
{
    /// <summary>Builds the sound manager, wired with its clips and the player's <paramref name="settings"/>.</summary>
    public static SoundController Build(Engine e, IPlayerSettings settings)
    {
        var soundObj = e.Obj("SoundController", null);
        soundObj.AddComponent<AudioSource>().Volume = 0.8f;
        var sound = soundObj.AddComponent<SoundController>();
        sound.Wire(new SoundController.Parts
        {
            Plops = LoadClips(e, "Sounds/plop1", "Sounds/plop2", "Sounds/plop3"),
            Click = LoadClip(e, "Sounds/click"),
            AutoPick = LoadClip(e, "Sounds/autopick"),
            ColourDone = LoadClip(e, "Sounds/colourdone"),
            Praise = LoadClip(e, "Sounds/praise"),
            Reveal = LoadClip(e, "Sounds/reveal"),
            Coins = LoadClip(e, "Sounds/coins"),
            Start = LoadClip(e, "Sounds/start"),
            Music = LoadClip(e, "Sounds/music", music: true),
            Settings = settings,
        });
        return sound;
    }

    private static AudioClip[] LoadClips(Engine e, params string[] paths)
    {
        var clips = new List<AudioClip>();
        foreach (var p in paths)
        {
            if (LoadClip(e, p) is { } clip)
                clips.Add(clip);
        }
        return clips.ToArray();
    }

    /// <summary>A clip (or the music track) the device has loaded, or null, with one line in the log, when the file is missing or broken.</summary>
    private static AudioClip? LoadClip(Engine e, string path, bool music = false)
    {
        try
        {
            return music ? e.Audio.LoadMusic(path) : e.Audio.Load(path);
        }
        catch (ContentException ex)
        {
            e.Log.Write(ex.Message);
            return null;
        }
    }
}
