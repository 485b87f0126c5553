using System.Numerics;
using System.Text;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;

namespace TidyPixels.Desktop;

/// <summary>
/// Where the interface lands on the screen: the reference canvas scaled to fit and centred, exactly
/// as <see cref="Canvas.ScreenToCanvas"/> reads the pointer back.
/// </summary>
public readonly struct CanvasLayout
{
    public CanvasLayout(Vector2 screen)
    {
        Screen = screen;
        Scale = Canvas.ScaleFor(screen);
    }

    public Vector2 Screen { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>A canvas point as a screen pixel counted from the top-left corner (raylib's drawing space).</summary>
    public Vector2 ToScreenTopDown(Vector2 canvas) =>
        new(Screen.X * 0.5f + canvas.X * Scale, Screen.Y * 0.5f - canvas.Y * Scale);

    /// <summary>The screen rectangle (top-left origin) of a canvas rectangle given by centre and size.</summary>
    public ScreenRect ToScreenRect(Vector2 centre, Vector2 size)
    {
        var w = MathF.Abs(size.X) * Scale;
        var h = MathF.Abs(size.Y) * Scale;
        var c = ToScreenTopDown(centre);
        return new ScreenRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }
}

/// <summary>A rectangle in screen pixels, top-left origin.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    internal Rectangle ToRaylib() => new(X, Y, Width, Height);
}

/// <summary>
/// Draws every active canvas over the scene, each object's interface parts before its children's, so
/// later children lie on top. A pressed button and everything on it look pushed in.
/// The interface goes out in up to three draws. The first holds the panels of one opaque colour (the
/// cards, the backdrops, the bars), drawn without blending by a shader that samples nothing: on a
/// software GL most of the interface's pixels are theirs, and each costs a fraction of a blended,
/// filtered one. The second holds the other panels without a picture (the veils, the see-through
/// chips), blended but from the same shader. The third holds the rest, from the atlas: the text, the
/// icons, the swatches. A panel goes out early only when nothing met before it that is drawn later
/// overlaps it, so what lies on top of what is as the tree says.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Glyph size the fonts are rasterised at; larger text would turn soft.</summary>
    public const int FontBaseSize = 128;

    private const float PressedShade = 0.85f;
    private const float PressedScale = 0.95f;

    private readonly TextureCache _textures;
    private readonly InterfaceAtlas? _atlas;
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly Dictionary<UIText, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> _staleTexts = new();
    private int _sceneLoads = -1;
    private uint _lastTexture;
    private ScreenRect _area;
    private FrameStats _stats = null!;

    /// <summary>The shader of the first draw: the panels' colours, nothing sampled, nothing blended.</summary>
    private readonly Shader _panelShader;

    /// <summary>Which of the frame's images (in the order they are met) went out in one of the panels' draws.</summary>
    private readonly List<bool> _drawnEarly = new();

    /// <summary>While the panels are laid out: where each part met so far that is not in the first draw lands.</summary>
    private readonly List<Rectangle> _notFirst = new();

    /// <summary>While the panels are laid out: where each part met so far that is left to the atlas's draw lands.</summary>
    private readonly List<Rectangle> _leftToAtlas = new();

    /// <summary>The see-through panels' draw, kept while the first draw is laid out and sent after it.</summary>
    private readonly List<PanelQuad> _seeThrough = new();

    private bool _layingFirst;
    private int _image;
    private int _panels;

    public UiRenderer(TextureCache textures, InterfaceFonts fonts, ILog log)
    {
        _textures = textures;
        _panelShader = LoadShaderFromMemory(null, ShaderSource.Read("panel.frag.glsl"));
        _atlas = InterfaceAtlas.Load(fonts.Glyphs);
        string regularPath = fonts.RegularPath;
        if (_atlas is not null)
        {
            _regular = _atlas.Regular;
            _bold = _atlas.Bold;
        }
        else
        {
            string problem = File.Exists(regularPath) ? "not a font that can be read" : "missing file";
            log.Write($"{regularPath}: {problem}; the interface uses raylib's built-in font (Latin only)");
            _regular = GetFontDefault();
            _bold = _regular;
        }
    }

    public void Draw(Engine engine, Vector2 screen, FrameStats stats)
    {
        _stats = stats;
        _lastTexture = uint.MaxValue;
        if (engine.Scenes.Loads != _sceneLoads)
        {
            _sceneLoads = engine.Scenes.Loads;
            _texts.Clear();
        }
        var layout = new CanvasLayout(screen);
        // Panels leave the screen by sliding off the canvas; in a window wider or taller than the
        // canvas they would otherwise come to rest in the bars beside it, so drawing stops at its edge.
        var area = layout.ToScreenRect(Vector2.Zero, Canvas.ExtentFor(screen));
        _area = area;
        BeginScissorMode((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y), (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
        // Panels left to the second draw are filled from the atlas's white block, so that they share
        // the text's and icons' draw.
        if (_atlas is not null)
            SetShapesTexture(_atlas.Texture, _atlas.White);

        _layingFirst = true;
        _drawnEarly.Clear();
        _notFirst.Clear();
        _leftToAtlas.Clear();
        _seeThrough.Clear();
        _panels = 0;
        BeginShaderMode(_panelShader);
        Rlgl.DisableColorBlend();
        DrawCanvases(engine, layout);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (_panels > 0)
        {
            _stats.DrawCalls++;
            _stats.InterfaceDrawCalls++;
        }
        for (int i = 0; i < _seeThrough.Count; i++)
            DrawPanel(_seeThrough[i]);
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
        if (_seeThrough.Count > 0)
        {
            _stats.DrawCalls++;
            _stats.InterfaceDrawCalls++;
        }

        _layingFirst = false;
        _image = 0;
        DrawCanvases(engine, layout);
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
        if (_atlas is not null)
        {
            // Back to raylib's own white texture for anything else drawn with its shapes.
            SetShapesTexture(default, default);
            _atlas.EndFrame();
        }
    }

    private void DrawCanvases(Engine engine, CanvasLayout layout)
    {
        var canvases = engine.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || HasCanvasAbove(canvas.Transform))
                continue;
            DrawTree(canvas.Transform, layout, Pressed.None);
        }
    }

    /// <summary>Whether nothing in <paramref name="later"/> (parts met before, drawn after) overlaps <paramref name="r"/>.</summary>
    private static bool NoneOver(List<Rectangle> later, Rectangle r)
    {
        for (int i = 0; i < later.Count; i++)
        {
            var o = later[i];
            if (r.X < o.X + o.Width && r.X + r.Width > o.X && r.Y < o.Y + o.Height && r.Y + r.Height > o.Y)
                return false;
        }
        return true;
    }

    /// <summary>Whether a screen rectangle reaches into the drawn area: a panel slid off the canvas is not sent at all.</summary>
    private bool Shows(Rectangle r) =>
        r.X < _area.X + _area.Width && r.X + r.Width > _area.X && r.Y < _area.Y + _area.Height && r.Y + r.Height > _area.Y;

    private static bool HasCanvasAbove(Platform.Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { Enabled: true })
                return true;
        }
        return false;
    }

    private void DrawTree(Platform.Transform t, CanvasLayout layout, Pressed pressed)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIButton { IsPressed: true, Enabled: true } button && !pressed.Active)
                pressed = new Pressed(button.CanvasCenter);
        }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage image when image.Enabled && !image.Invisible:
                    DrawImage(image, layout, pressed);
                    break;
                case UIText text when text.Enabled && text.Text.Length > 0:
                    DrawText(text, layout, pressed);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            DrawTree(t.GetChild(i), layout, pressed);
    }

    private void DrawImage(UIImage image, CanvasLayout layout, Pressed pressed)
    {
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || image.Color.A <= 0f)
            return;
        var rect = layout.ToScreenRect(pressed.Apply(image.CanvasCenter), image.CanvasSize * pressed.Scale).ToRaylib();
        if (!Shows(rect))
            return;
        var color = RaylibSpace.Color(image.Color, 1f, pressed.Shade);
        bool deferred = false;
        if (_layingFirst)
        {
            bool first = image.Sprite is null && color.A == 255 && NoneOver(_notFirst, rect);
            bool seeThrough = !first && image.Sprite is null && NoneOver(_leftToAtlas, rect);
            _drawnEarly.Add(first || seeThrough);
            if (!first)
            {
                _notFirst.Add(rect);
                if (!seeThrough)
                {
                    _leftToAtlas.Add(rect);
                    return;
                }
                deferred = true;
            }
        }
        else if (_drawnEarly[_image++])
            return;
        _stats.UiElements++;

        var full = rect;
        if (fill < 1f)
        {
            if (image.Fill == FillMethod.Horizontal)
                rect.Width *= fill;
            else
            {
                rect.Y += rect.Height * (1f - fill);
                rect.Height *= fill;
            }
        }

        if (image.Sprite is null)
        {
            float radius = image.CornerRadius * MathF.Abs(image.Transform.LossyScale.Y) * layout.Scale * pressed.Scale;
            var panel = new PanelQuad(rect, radius, color);
            if (!_layingFirst)
                CountTexture(_atlas?.Texture.Id ?? Rlgl.GetTextureIdDefault());
            else if (deferred)
            {
                _seeThrough.Add(panel);
                return;
            }
            else
                _panels++;
            DrawPanel(panel);
            return;
        }

        Texture2D tex;
        Rectangle picture;
        if (_atlas is not null && _atlas.TryGet(image.Sprite.Texture, out picture))
        {
            tex = _atlas.Texture;
        }
        else
        {
            tex = _textures.Get(image.Sprite.Texture, smooth: true);
            picture = new Rectangle(0f, 0f, tex.Width, tex.Height);
        }
        CountTexture(tex.Id);
        // The part of the picture that the fill keeps, in texture pixels (top row first).
        float u = (rect.X - full.X) / full.Width;
        float v = (rect.Y - full.Y) / full.Height;
        var source = new Rectangle(picture.X + u * picture.Width, picture.Y + v * picture.Height,
            rect.Width / full.Width * picture.Width, rect.Height / full.Height * picture.Height);
        DrawTexturePro(tex, source, rect, Vector2.Zero, 0f, color);
    }

    private unsafe void DrawText(UIText text, CanvasLayout layout, Pressed pressed)
    {
        if (text.Color.A <= 0f)
            return;
        var font = text.Bold ? _bold : _regular;
        // A text scales with its object, as its box does (a panel in a smaller slot).
        float objectScale = MathF.Abs(text.Transform.LossyScale.Y);
        float size = text.FontSize * objectScale * layout.Scale * pressed.Scale;
        if (size < 1f)
            return;
        var cache = Measure(text, font);
        var measured = cache.Size * (size / cache.MeasuredAt);
        var rect = layout.ToScreenRect(pressed.Apply(text.CanvasCenter), text.CanvasSize * pressed.Scale).ToRaylib();
        float x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        float y = rect.Y + (rect.Height - measured.Y) * 0.5f;
        // Whole pixels keep the glyphs sharp.
        var position = new Vector2(MathF.Round(x), MathF.Round(y));
        var shadowOffset = text.Outline == Vector2.Zero ? Vector2.Zero : new Vector2(text.Outline.X, -text.Outline.Y) * (objectScale * layout.Scale);
        var drawn = new Rectangle(position.X + MathF.Min(0f, shadowOffset.X), position.Y + MathF.Min(0f, shadowOffset.Y),
            measured.X + MathF.Abs(shadowOffset.X), measured.Y + MathF.Abs(shadowOffset.Y));
        if (!Shows(drawn))
            return;
        if (_layingFirst)
        {
            // The glyphs' quads reach past the measured box by their padding.
            float margin = size * 0.25f + 2f;
            var reach = new Rectangle(drawn.X - margin, drawn.Y - margin, drawn.Width + 2f * margin, drawn.Height + 2f * margin);
            _notFirst.Add(reach);
            _leftToAtlas.Add(reach);
            return;
        }
        CountTexture(font.Texture.Id);
        _stats.UiElements++;
        fixed (byte* utf8 = cache.Utf8)
        {
            if (text.Outline != Vector2.Zero)
            {
                var shadow = position + shadowOffset;
                var shadowColor = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, RaylibSpace.Byte(text.Color.A * 0.45f));
                DrawTextEx(font, (sbyte*)utf8, shadow, size, 0f, shadowColor);
            }
            DrawTextEx(font, (sbyte*)utf8, position, size, 0f, RaylibSpace.Color(text.Color, 1f, pressed.Shade));
        }
    }

    private unsafe TextCache Measure(UIText text, Font font)
    {
        if (_texts.TryGetValue(text, out var cache) && ReferenceEquals(cache.Text, text.Text) && cache.Bold == text.Bold)
            return cache;
        if (cache is not null && cache.Text == text.Text && cache.Bold == text.Bold)
        {
            cache.Text = text.Text;
            return cache;
        }
        if (_texts.Count > 512)
            DropDestroyedTexts();
        // Only when the text really changes: encode once, measure once at the base size.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text.Text) + 1];
        Encoding.UTF8.GetBytes(text.Text, bytes);
        Vector2 measured;
        fixed (byte* p = bytes)
            measured = MeasureTextEx(font, (sbyte*)p, FontBaseSize, 0f);
        cache ??= new TextCache();
        cache.Text = text.Text;
        cache.Bold = text.Bold;
        cache.Utf8 = bytes;
        cache.Size = measured;
        cache.MeasuredAt = FontBaseSize;
        _texts[text] = cache;
        return cache;
    }

    private void DropDestroyedTexts()
    {
        foreach (var key in _texts.Keys)
        {
            if (key.GameObject.IsDestroyed)
                _staleTexts.Add(key);
        }
        foreach (var key in _staleTexts)
            _texts.Remove(key);
        _staleTexts.Clear();
    }

    private static void DrawPanel(in PanelQuad panel)
    {
        var rect = panel.Rect;
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (panel.Radius <= 0.5f || shortSide <= 0f)
            DrawRectangleRec(rect, panel.Color);
        else
            DrawRectangleRounded(rect, MathF.Min(1f, 2f * panel.Radius / shortSide), 12, panel.Color);
    }

    private void CountTexture(uint id)
    {
        if (id == _lastTexture)
            return;
        _lastTexture = id;
        _stats.DrawCalls++;
        _stats.InterfaceDrawCalls++;
    }

    public void Dispose()
    {
        _atlas?.Dispose();
        if (_panelShader.Id != 0)
            UnloadShader(_panelShader);
    }

    /// <summary>A panel without a picture as it lands on the screen: its rectangle, its corners' radius in pixels, its colour.</summary>
    private readonly record struct PanelQuad(Rectangle Rect, float Radius, Raylib_cs.Color Color);

    private sealed class TextCache
    {
        public string Text = "";
        public bool Bold;
        public byte[] Utf8 = Array.Empty<byte>();
        public Vector2 Size;
        public float MeasuredAt;
    }

    /// <summary>The pushed-in look of a pressed button, applied to it and everything drawn on it.</summary>
    private readonly struct Pressed
    {
        public static readonly Pressed None = default;

        public Pressed(Vector2 centre)
        {
            Active = true;
            Centre = centre;
        }

        public bool Active { get; }

        public Vector2 Centre { get; }

        public float Scale => Active ? PressedScale : 1f;

        public float Shade => Active ? PressedShade : 1f;

        public Vector2 Apply(Vector2 p) => Active ? Centre + (p - Centre) * PressedScale : p;
    }
}
