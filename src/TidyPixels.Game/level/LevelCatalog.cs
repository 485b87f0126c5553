using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>A level's two pictures, checked and ready to build.</summary>
public sealed record LevelPictures(int Picture, Texture Pattern, Sprite Original);

/// <summary>
/// Which pictures a level number plays. Numbers past the last bundled level go round again (level 17
/// of sixteen plays the first picture) and numbers below 1 play the first; the number itself is left
/// alone, so it keeps counting on screen, in the save and in the reports.
/// </summary>
public static class LevelCatalog
{
    public const string PixelmapFolder = "Levels/Pixelmap/";
    public const string OriginalFolder = "Levels/Original/";

    /// <summary>The highest level picture number a content folder may hold; files named above it are not levels.</summary>
    public const int MaxPicture = 9999;

    public static string PixelmapPath(int picture) => PixelmapFolder + picture.ToString(CultureInfo.InvariantCulture);

    public static string OriginalPath(int picture) => OriginalFolder + picture.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many levels the content holds: pictures 1, 2, … up to the first one missing.</summary>
    public static int Count(IResources resources)
    {
        int n = 0;
        while (n < MaxPicture && resources.Exists(PixelmapPath(n + 1)))
            n++;
        return n;
    }

    /// <summary>The picture a level number plays, given <paramref name="count"/> pictures.</summary>
    public static int PictureFor(int level, int count)
    {
        if (count <= 0 || level < 1)
            return 1;
        return (int)(((long)level - 1) % count) + 1;
    }

    /// <summary>
    /// The pictures of <paramref name="level"/>. A picture that is missing, broken or unplayable is
    /// reported in one line and the next one is tried; only when none is playable does this fail.
    /// </summary>
    public static LevelPictures Load(IResources resources, int level, ILog log)
    {
        int count = Math.Max(1, Count(resources));
        int picture = PictureFor(level, count);
        string? firstProblem = null;
        for (int tries = 0; tries < count; tries++)
        {
            string? problem = TryLoad(resources, picture, out var pictures);
            if (problem is null)
                return pictures!;
            firstProblem ??= problem;
            log.Write(problem + "; playing the next level's picture instead");
            Console.Error.WriteLine(problem);
            picture = picture % count + 1;
        }
        throw new ContentException(resources.FileOf(PixelmapFolder.TrimEnd('/'), ""), "no playable level (" + firstProblem + ")");
    }

    /// <summary>Loads and checks one picture pair; the problem in one line, or null when it is playable.</summary>
    public static string? TryLoad(IResources resources, int picture, out LevelPictures? pictures)
    {
        pictures = null;
        string mapFile = resources.FileOf(PixelmapPath(picture));
        try
        {
            var pattern = resources.LoadTexture(PixelmapPath(picture));
            var problems = LevelCheck.Problems(pattern, mapFile);
            if (problems.Count > 0)
                return problems[0];
            var original = resources.LoadSprite(OriginalPath(picture));
            pictures = new LevelPictures(picture, pattern, original);
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }
}
