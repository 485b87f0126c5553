using System.Numerics;
using Raylib_cs;
using TidyPixels.Platform;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// What each board of the scene covers: a <see cref="CellCover"/> per <see cref="CubeGrid"/>, its mask
/// uploaded as a texture of one texel per cell, and the shader that draws the picture under a board
/// through that mask. Whatever way the meshes are drawn, the picture is drawn this way.
/// </summary>
internal sealed class BoardCovers : IDisposable
{
    /// <summary>The board's plate between and under its cubes: the colour of the gaps.</summary>
    public static readonly Vector3 PlateColour = new(0.16f, 0.17f, 0.2f);

    private readonly List<Entry> _covers = new();
    private readonly RL.Shader _picture;
    private readonly int _cellsLoc;

    public BoardCovers()
    {
        _picture = ShaderSource.Load("picture.vert.glsl", "picture.frag.glsl");
        _cellsLoc = GetShaderLocation(_picture, "cells");
        SetShaderValue(_picture, GetShaderLocation(_picture, "plate"), PlateColour, ShaderUniformDataType.Vec3);
    }

    /// <summary>Brings every board's mask up to date with the scene's cubes; once a frame, before anything is drawn.</summary>
    public void Update(Engine engine)
    {
        var grids = engine.CubeGrids;
        for (int g = 0; g < grids.Count; g++)
        {
            if (Find(grids[g]) is null)
                _covers.Add(new Entry(new CellCover(grids[g])));
        }
        for (int i = _covers.Count - 1; i >= 0; i--)
        {
            if (_covers[i].Cover.Grid.GameObject.IsDestroyed)
            {
                _covers[i].Dispose();
                _covers.RemoveAt(i);
            }
        }
        if (_covers.Count == 0)
            return;
        for (int i = 0; i < _covers.Count; i++)
            _covers[i].Cover.BeginFrame();
        var renderers = engine.MeshRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.Shape != MeshShape.Cube || renderer.Transform.Parent is not { } parent || !renderer.IsActiveAndEnabled)
                continue;
            for (int i = 0; i < _covers.Count; i++)
            {
                if (_covers[i].Cover.Grid.Transform == parent)
                {
                    _covers[i].Cover.Offer(renderer);
                    break;
                }
            }
        }
        for (int i = 0; i < _covers.Count; i++)
        {
            _covers[i].Cover.EndFrame();
            _covers[i].Upload();
        }
    }

    /// <summary>
    /// When <paramref name="sprite"/> is a picture a board covers, starts drawing through its mask and
    /// returns true; draw the quad, then call <see cref="EndMasked"/>.
    /// </summary>
    public bool BeginMasked(SpriteRenderer sprite)
    {
        for (int i = 0; i < _covers.Count; i++)
        {
            var entry = _covers[i];
            if (!entry.HasTexture || !entry.Cover.Covers(sprite))
                continue;
            Rlgl.DrawRenderBatchActive();
            BeginShaderMode(_picture);
            SetShaderValueTexture(_picture, _cellsLoc, entry.Texture);
            return true;
        }
        return false;
    }

    public void EndMasked()
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    /// <summary>A new scene: its boards start over.</summary>
    public void ForgetScene()
    {
        for (int i = 0; i < _covers.Count; i++)
            _covers[i].Dispose();
        _covers.Clear();
    }

    private Entry? Find(CubeGrid grid)
    {
        for (int i = 0; i < _covers.Count; i++)
        {
            if (_covers[i].Cover.Grid == grid)
                return _covers[i];
        }
        return null;
    }

    public void Dispose()
    {
        ForgetScene();
        UnloadShader(_picture);
    }

    private sealed class Entry : IDisposable
    {
        private int _width;
        private int _height;

        public Entry(CellCover cover) => Cover = cover;

        public CellCover Cover { get; }

        public Texture2D Texture;

        public bool HasTexture => _width > 0;

        public void Upload()
        {
            if (!Cover.MaskChanged || Cover.Columns == 0 || Cover.Rows == 0)
                return;
            Cover.Uploaded();
            if (Cover.Columns != _width || Cover.Rows != _height)
            {
                Dispose();
                Texture = TextureCache.LoadRgba(Cover.Mask, Cover.Columns, Cover.Rows);
                SetTextureFilter(Texture, TextureFilter.Point);
                SetTextureWrap(Texture, TextureWrap.Clamp);
                _width = Cover.Columns;
                _height = Cover.Rows;
                return;
            }
            UpdateTexture(Texture, Cover.Mask);
        }

        public void Dispose()
        {
            if (_width > 0)
                UnloadTexture(Texture);
            _width = 0;
            _height = 0;
        }
    }
}
