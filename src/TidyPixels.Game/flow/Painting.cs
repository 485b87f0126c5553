using System.Globalization;
using TidyPixels.Platform;

namespace TidyPixels.Game;

/// <summary>What PLAY finds in a painted picture: the level it makes, or the one plain line that stops it and the quarter it is about.</summary>
public sealed record PaintCheck(PictureLevelResult? Level, string? Problem, QuarterState? Quarter);

/// <summary>
/// The picture being painted in the editor and where it is kept: a PNG among the player's pictures,
/// saved after every stroke (so a crash or a kill loses at most the stroke in progress), named by the
/// player or by the date. It lives with the game's run, so the editor comes back to it after PLAY.
/// </summary>
public sealed class Painting
{
    /// <summary>The longest name a player gives a picture.</summary>
    public const int MaxNameLength = 40;

    /// <summary>The side of a new picture's canvas.</summary>
    public const int NewSide = 32;

    private readonly Gallery _gallery;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private int _savedVersion;
    private string? _saveProblem;

    /// <summary>A painting kept in <paramref name="gallery"/>, exported to <paramref name="exportFolder"/> (see <see cref="DefaultExportFolder"/>).</summary>
    public Painting(Gallery gallery, ILog log, string exportFolder, TimeProvider? time = null)
    {
        _gallery = gallery;
        _log = log;
        _time = time ?? TimeProvider.System;
        ExportFolder = exportFolder;
        Canvas = new PixelCanvas(NewSide, NewSide);
        Name = DateName();
        _savedVersion = Canvas.Version;
    }

    public PixelCanvas Canvas { get; private set; }

    /// <summary>The picture's file among the player's pictures, once it has been saved; null before.</summary>
    public PlayerPicture? Picture { get; private set; }

    /// <summary>The picture's name, without its extension: its file is named after it.</summary>
    public string Name { get; private set; }

    /// <summary>The name as a player would write it (see <see cref="TitleOf"/>): what the editor shows.</summary>
    public string Title => TitleOf(Name);

    /// <summary>
    /// A picture's name as a player would write it: dashes and underscores as spaces, a capital first
    /// letter ("my-picture-3" shows as "My picture 3"); a picture named by the date shows the date
    /// ("Painting 2 Jan 2027, 16:15").
    /// </summary>
    public static string TitleOf(string name)
    {
        if (name.StartsWith(DatePrefix, StringComparison.Ordinal) && DateTime.TryParseExact(name[DatePrefix.Length..], DateFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return "Painting " + when.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        var words = name.Split(['-', '_', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return "Painting";
        string title = string.Join(' ', words);
        return char.ToUpperInvariant(title[0]) + title[1..];
    }

    public string ExportFolder { get; }

    /// <summary>True when the canvas holds changes not yet on disk.</summary>
    public bool Unsaved => Canvas.Version != _savedVersion;

    /// <summary>
    /// <c>~/Pictures/Tidy Pixels</c>, or the system's own pictures folder with "Tidy Pixels" in it;
    /// the home folder's Pictures where the system names none.
    /// </summary>
    public static string DefaultExportFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Tidy Pixels");
    }

    /// <summary>Starts a new, empty picture of the given size, named by the date until the player names it.</summary>
    public void New(int width, int height)
    {
        Canvas = new PixelCanvas(width, height);
        Picture = null;
        Name = DateName();
        _savedVersion = Canvas.Version;
    }

    /// <summary>
    /// Opens one of the player's pictures to edit: painted pixel art as it is, a photo as the board it
    /// plays as. Saving then goes over it. A picture that cannot be opened is a <see cref="ContentException"/>.
    /// </summary>
    public void Open(PlayerPicture picture)
    {
        var image = ImageLoader.LoadPngOrJpeg(picture.Path);
        // Pixel art opens as it is, played or not yet; a larger picture as the board it plays as.
        bool pixelArt = image.Width <= PixelCanvas.MaxSide && image.Height <= PixelCanvas.MaxSide;
        var map = pixelArt ? image : PictureLevel.FromPicture(image, picture.Path).PixelMap;
        var canvas = new PixelCanvas(Math.Clamp(map.Width, PixelCanvas.MinSide, PixelCanvas.MaxSide), Math.Clamp(map.Height, PixelCanvas.MinSide, PixelCanvas.MaxSide));
        canvas.Load(map);
        Canvas = canvas;
        // Saving goes over painted pixel art; a photo's board is a new picture, and the photo stays as it was.
        bool over = pixelArt && map.Width == canvas.Width && map.Height == canvas.Height
            && Path.GetExtension(picture.Name).Equals(".png", StringComparison.OrdinalIgnoreCase);
        Picture = over ? picture : null;
        Name = Path.GetFileNameWithoutExtension(picture.Name);
        _savedVersion = over ? Canvas.Version : -1;
    }

    /// <summary>Renames the picture (plain letters, digits, dashes; blank gives the date) and saves it under the new name.</summary>
    public void Rename(string name)
    {
        string trimmed = name.Trim();
        Name = trimmed.Length == 0 ? DateName() : trimmed.Length > MaxNameLength ? trimmed[..MaxNameLength] : trimmed;
        if (Picture is not null)
            Save(force: true);
    }

    /// <summary>
    /// Saves the picture if it changed since the last save (the editor calls this as each stroke ends).
    /// An empty picture never saved is not kept. A failure is said once in the log and returned; the
    /// picture stays on the canvas and the next stroke tries again.
    /// </summary>
    public string? Save(bool force = false)
    {
        if (!force && !Unsaved)
            return null;
        if (Picture is null && IsEmpty())
            return null;
        try
        {
            bool first = Picture is null;
            Picture = _gallery.KeepPainted(Picture, Name, Png());
            _savedVersion = Canvas.Version;
            _saveProblem = null;
            if (first)
                _log.Write("Painting kept as " + Picture.Path);
            return null;
        }
        catch (ContentException e)
        {
            if (e.Message != _saveProblem)
                _log.Write(e.Message);
            _saveProblem = e.Message;
            return e.Message;
        }
    }

    /// <summary>Writes a copy of the picture into <see cref="ExportFolder"/> and returns its path; a failure is a <see cref="ContentException"/>.</summary>
    public string Export()
    {
        string path = Path.Combine(ExportFolder, Path.GetFileName(Path.ChangeExtension(Picture?.Name ?? Name + ".png", ".png")));
        try
        {
            Directory.CreateDirectory(ExportFolder);
            AtomicFile.Write(path, Png());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ContentException(path, $"could not be written ({e.Message})");
        }
        _log.Write("Painting exported to " + path);
        return path;
    }

    /// <summary>
    /// Puts the picture through the same level check as a dropped picture. What stops it comes as one
    /// plain line about the first quarter (in reading order) that breaks a rule.
    /// </summary>
    public PaintCheck Check()
    {
        int[] counts = Canvas.QuarterColourCounts();
        foreach (var q in ReadingOrder)
        {
            int n = counts[(int)q];
            if (n == 0)
                return new PaintCheck(null, $"The {QuarterName(q)} quarter is empty: paint at least one cell there", q);
            if (n > BoardLayout.MaxColoursPerQuarter)
                return new PaintCheck(null, string.Create(CultureInfo.InvariantCulture,
                    $"The {QuarterName(q)} quarter has {n} colors: use at most {BoardLayout.MaxColoursPerQuarter}"), q);
        }
        string file = Picture?.Name ?? Name + ".png";
        try
        {
            return new PaintCheck(PictureLevel.FromPicture(Canvas.ToTexture(file), file), null, null);
        }
        catch (ContentException e)
        {
            return new PaintCheck(null, e.Problem, null);
        }
    }

    private static readonly QuarterState[] ReadingOrder = [QuarterState.LeftTop, QuarterState.RightTop, QuarterState.LeftBottom, QuarterState.RightBottom];

    /// <summary>The quarter as a player says it: "top-left" and so on.</summary>
    public static string QuarterName(QuarterState q) => q switch
    {
        QuarterState.LeftTop => "top-left",
        QuarterState.RightTop => "top-right",
        QuarterState.LeftBottom => "bottom-left",
        _ => "bottom-right",
    };

    private byte[] Png()
    {
        var texture = Canvas.ToTexture(Name);
        return ImageLoader.EncodePng(texture.Width, texture.Height, texture.Rgba);
    }

    private bool IsEmpty()
    {
        for (int y = 0; y < Canvas.Height; y++)
        {
            for (int x = 0; x < Canvas.Width; x++)
            {
                if (Canvas[x, y] != PixelCanvas.Clear)
                    return false;
            }
        }
        return true;
    }

    private const string DatePrefix = "painting-";
    private const string DateFormat = "yyyy-MM-dd-HHmmss";

    private string DateName() => DatePrefix + _time.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture);
}
