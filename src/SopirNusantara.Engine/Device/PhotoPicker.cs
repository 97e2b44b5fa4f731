using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;
using SopirNusantara.Engine.Rendering;
using SopirNusantara.Engine.Settings;
using SopirNusantara.Engine.UI;

namespace SopirNusantara.Engine.Device;

/// <summary>
/// The desktop's photo picker: <see cref="Open"/> shows an in-game browser of the PNG and JPEG files in the user's
/// pictures folder, with thumbnails, and also takes a picture dropped onto the window. Once a picture is picked and
/// read, the completion runs on the main thread in the frame, after the frame steps, and reads
/// <see cref="Picture"/> and <see cref="FilePath"/>. Without a folder to browse it logs an error and never calls
/// back. The browser is made of ordinary UI objects in the running scene; it owns them and the thumbnails.
/// </summary>
public sealed class PhotoPicker : EngineSystem
{
    public const int Columns = 4;
    public const int Rows = 3;
    public const int ThumbnailSize = 160;

    private sealed record Thumb(string Path, Texture? Picture);

    private readonly ConcurrentQueue<Thumb> _thumbsDone = new();
    private readonly Dictionary<string, Texture> _thumbs = new(StringComparer.Ordinal);
    private readonly List<string> _files = [];
    private readonly List<(UiImage Face, UiImage Thumb, UiText Name)> _cells = [];
    private Action? _onPicked;
    private Action? _due;
    private SceneObject? _root;
    private UiText? _pageText, _messageText;
    private CancellationTokenSource? _loading;
    private int _page;

    /// <summary>The folder to browse; null means the user's pictures folder.</summary>
    public string? Folder { get; set; }

    public bool IsOpen => _onPicked != null;

    /// <summary>The picked picture, ready to be a material's main picture; set before the completion runs.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>The full path of the picked picture.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The picture files of the open browser, sorted by name.</summary>
    public IReadOnlyList<string> Files => _files;

    public int Page => _page;

    public int PageCount => Math.Max(1, (_files.Count + Columns * Rows - 1) / (Columns * Rows));

    /// <summary>Above the game's own canvases.</summary>
    public int SortOrder { get; set; } = 5000;

    /// <summary>Shows the browser; onPicked runs once a picture has been picked and read.</summary>
    public void Open(Action onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        string folder = Folder ?? UserFolders.PicturesDir;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Engine.Log.Error($"The photo picker has no folder to browse ('{folder}' does not exist); no picture can be picked.");
            return;
        }
        if (IsOpen) Close();
        _files.Clear();
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder))
            {
                if (PictureReader.IsPictureName(f)) _files.Add(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The photo picker cannot read the folder '{folder}': {e.Message}");
            return;
        }
        _files.Sort(StringComparer.OrdinalIgnoreCase);
        _onPicked = onPicked;
        _page = 0;
        Build(folder);
        ShowPage();
    }

    /// <summary>Closes the browser without picking; the completion is not called.</summary>
    public void Close()
    {
        _onPicked = null;
        _loading?.Cancel();
        _loading = null;
        if (_root is { IsRemoved: false }) Engine.Remove(_root);
        _root = null;
        _cells.Clear();
        foreach (Texture t in _thumbs.Values) ReleaseTexture?.Invoke(t);
        _thumbs.Clear();
    }

    /// <summary>Told when a thumbnail is dropped, so the window can free its copy on the graphics card.</summary>
    public Action<Texture>? ReleaseTexture { get; set; }

    /// <summary>Picks a file (a thumbnail clicked, a picture dropped): read now, handed over after the frame steps.</summary>
    public void Pick(string path)
    {
        if (!IsOpen)
        {
            Engine.Log.Info($"'{path}' not taken: the photo picker is not open.");
            return;
        }
        if (!PictureReader.TryReadFile(path, out Texture? picture, out string? problem))
        {
            Engine.Log.Warning($"Picture '{path}' cannot be used: {problem}.");
            if (_messageText != null) _messageText.Text = string.Format(CultureInfo.InvariantCulture, Engine.GetSystem<UiSystem>().Texts.PickerUnreadable, Path.GetFileName(path));
            return;
        }
        Picture = picture;
        FilePath = Path.GetFullPath(path);
        _due = _onPicked;
        Close();
    }

    /// <summary>Files dropped onto the window: the first PNG or JPEG is picked while the browser is open.</summary>
    public void Drop(IReadOnlyList<string> paths)
    {
        if (!IsOpen)
        {
            Engine.Log.Info("A picture dropped onto the window is taken only while the photo picker is open.");
            return;
        }
        foreach (string p in paths)
        {
            if (PictureReader.IsPictureName(p) && File.Exists(p))
            {
                Pick(p);
                return;
            }
        }
        Engine.Log.Warning("None of the dropped files is a PNG or JPEG picture.");
        if (_messageText != null) _messageText.Text = Engine.GetSystem<UiSystem>().Texts.PickerOnlyPngJpeg;
    }

    public void NextPage()
    {
        if (_page + 1 >= PageCount) return;
        _page++;
        ShowPage();
    }

    public void PreviousPage()
    {
        if (_page == 0) return;
        _page--;
        ShowPage();
    }

    /// <summary>Hands the picked picture over and fits finished thumbnails into their cells.</summary>
    public override void OnAfterFrameSteps()
    {
        while (_thumbsDone.TryDequeue(out Thumb? t))
        {
            if (!IsOpen) continue;
            Texture shown = t.Picture ?? PictureReader.Placeholder();
            _thumbs[t.Path] = shown;
            FillCells();
        }
        if (_due is { } done)
        {
            _due = null;
            try
            {
                done();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Photo picker completion: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        // The browser's objects went with the scene; a pick not made by now is given up.
        if (_root != null && _root.Scene == scene) Close();
    }

    public override void OnShutdown() => Close();

    // ----- the browser -----

    private void Build(string folder)
    {
        Vector4 dark = UiBuilder.Rgba(24, 28, 36), face = UiBuilder.Rgba(52, 60, 76), accent = UiBuilder.Rgba(30, 120, 200);
        PlayerTexts texts = Engine.GetSystem<UiSystem>().Texts;
        UiCanvas canvas = UiBuilder.Canvas(Engine.ActiveScene, "PemilihFoto", SortOrder);
        _root = canvas.Owner;
        UiImage shade = UiBuilder.Image(UiBuilder.Fill(_root, "Latar"), new Vector4(0f, 0f, 0f, 0.6f));
        shade.TakesPointers = true;
        UiRect panel = UiBuilder.Element(_root, "Panel", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(1560f, 960f));
        UiBuilder.Image(panel, dark);
        SceneObject p = panel.Owner;
        var top = new Vector2(0.5f, 1f);
        UiBuilder.Text(UiBuilder.Element(p, "Judul", top, top, new Vector2(0f, -24f), new Vector2(1480f, 56f)), texts.PickerTitle, 48f);
        UiBuilder.Text(UiBuilder.Element(p, "Folder", top, top, new Vector2(0f, -86f), new Vector2(1480f, 36f)), string.Format(CultureInfo.InvariantCulture, texts.PickerFolder, folder), 28f,
            TextAlign.Center, UiBuilder.Rgba(180, 190, 205));

        const float cellW = 350f, cellH = 230f, gap = 20f;
        float gridW = Columns * cellW + (Columns - 1) * gap;
        for (int i = 0; i < Columns * Rows; i++)
        {
            int col = i % Columns, row = i / Columns;
            var at = new Vector2(-gridW / 2f + col * (cellW + gap), -140f - row * (cellH + gap));
            UiRect cell = UiBuilder.Element(p, "Foto" + i, top, new Vector2(0f, 1f), at, new Vector2(cellW, cellH));
            UiImage cellFace = UiBuilder.Image(cell, face);
            UiButton b = cell.Owner.AddComponent<UiButton>();
            int index = i;
            b.Clicked += () => PickCell(index);
            UiRect thumbRect = UiBuilder.Element(cell.Owner, "Gambar", top, top, new Vector2(0f, -8f), new Vector2(cellW - 16f, cellH - 58f));
            UiImage thumb = UiBuilder.Image(thumbRect, Vector4.One);
            thumb.PreserveAspect = true;
            thumb.TakesPointers = false;
            UiRect nameRect = UiBuilder.Element(cell.Owner, "Nama", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(cellW - 12f, 40f));
            UiText name = UiBuilder.Text(nameRect, "", 26f);
            name.Wrap = false;
            _cells.Add((cellFace, thumb, name));
        }

        var bottom = new Vector2(0.5f, 0f);
        UiRect prev = UiBuilder.Element(p, "Sebelumnya", bottom, bottom, new Vector2(-520f, 30f), new Vector2(300f, 80f));
        UiBuilder.Button(prev, texts.PickerPrevious, face, PreviousPage).Shortcut = Key.PageUp;
        UiRect next = UiBuilder.Element(p, "Berikutnya", bottom, bottom, new Vector2(-190f, 30f), new Vector2(300f, 80f));
        UiBuilder.Button(next, texts.PickerNext, face, NextPage).Shortcut = Key.PageDown;
        UiRect cancel = UiBuilder.Element(p, "Batal", bottom, bottom, new Vector2(560f, 30f), new Vector2(300f, 80f));
        UiButton cancelButton = UiBuilder.Button(cancel, texts.PickerCancel, accent, Close);
        cancelButton.Shortcut = Key.Escape;
        cancelButton.HelpText = texts.PickerCancelHelp;
        _pageText = UiBuilder.Text(UiBuilder.Element(p, "Halaman", bottom, bottom, new Vector2(160f, 48f), new Vector2(300f, 44f)), "", 30f);
        _messageText = UiBuilder.Text(UiBuilder.Element(p, "Pesan", bottom, bottom, new Vector2(0f, 124f), new Vector2(1480f, 40f)),
            texts.PickerHint, 30f, TextAlign.Center, UiBuilder.Rgba(250, 210, 90));
    }

    private void PickCell(int cell)
    {
        int i = _page * Columns * Rows + cell;
        if (i < _files.Count) Pick(_files[i]);
    }

    private void ShowPage()
    {
        if (_pageText != null) _pageText.Text = string.Format(CultureInfo.InvariantCulture, Engine.GetSystem<UiSystem>().Texts.PickerPage, _page + 1, PageCount);
        if (_files.Count == 0 && _messageText != null) _messageText.Text = Engine.GetSystem<UiSystem>().Texts.PickerNoPictures;
        FillCells();
        var todo = new List<string>();
        int first = _page * Columns * Rows;
        for (int i = first; i < Math.Min(_files.Count, first + Columns * Rows); i++)
        {
            if (!_thumbs.ContainsKey(_files[i])) todo.Add(_files[i]);
        }
        if (todo.Count == 0) return;
        _loading?.Cancel();
        var cts = new CancellationTokenSource();
        _loading = cts;
        // Decoding photos takes a while: a worker does it, the frame picks the results up.
        _ = Task.Run(() =>
        {
            foreach (string path in todo)
            {
                if (cts.IsCancellationRequested) return;
                PictureReader.TryReadFile(path, out Texture? full, out _);
                _thumbsDone.Enqueue(new Thumb(path, full == null ? null : Downscale(full, ThumbnailSize)));
            }
        }, cts.Token);
    }

    private void FillCells()
    {
        int first = _page * Columns * Rows;
        for (int c = 0; c < _cells.Count; c++)
        {
            var (face, thumb, name) = _cells[c];
            int i = first + c;
            bool used = i < _files.Count;
            face.Owner.SetActive(used);
            if (!used) continue;
            name.Text = Path.GetFileName(_files[i]);
            thumb.Sprite = _thumbs.GetValueOrDefault(_files[i]);
            thumb.Color = thumb.Sprite == null ? new Vector4(0.3f, 0.3f, 0.35f, 1f) : Vector4.One;
        }
    }

    /// <summary>A copy no bigger than maxSide a side, each pixel the mean of the block it covers.</summary>
    public static Texture Downscale(Texture source, int maxSide)
    {
        int w = source.Width, h = source.Height;
        float k = MathF.Min(1f, maxSide / (float)Math.Max(w, h));
        int tw = Math.Max(1, (int)MathF.Round(w * k)), th = Math.Max(1, (int)MathF.Round(h * k));
        if (tw == w && th == h) return source;
        var dst = new Texture(tw, th, null, source.Name) { Repeat = false };
        byte[] s = source.Pixels, d = dst.Pixels;
        for (int y = 0; y < th; y++)
        {
            int y0 = y * h / th, y1 = Math.Max(y0 + 1, (y + 1) * h / th);
            for (int x = 0; x < tw; x++)
            {
                int x0 = x * w / tw, x1 = Math.Max(x0 + 1, (x + 1) * w / tw);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    int row = yy * w * 4;
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int o = row + xx * 4;
                        r += s[o];
                        g += s[o + 1];
                        b += s[o + 2];
                        a += s[o + 3];
                        n++;
                    }
                }
                int di = (y * tw + x) * 4;
                d[di] = (byte)(r / n);
                d[di + 1] = (byte)(g / n);
                d[di + 2] = (byte)(b / n);
                d[di + 3] = (byte)(a / n);
            }
        }
        return dst;
    }
}
