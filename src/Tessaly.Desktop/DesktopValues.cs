using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.App;

namespace Tessaly.Desktop;

/// <summary>The serializer's metadata for the host's values, with the options the designer values' reader requires.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(DesktopValues))]
internal sealed partial class DesktopJson : JsonSerializerContext;

/// <summary>
/// The host's designer values, authored in desktop.json beside this project, their one source: the file
/// gives every field and no other key.
/// </summary>
internal sealed class DesktopValues
{
    public string title = "";
    public int windowWidth;
    public int windowHeight;
    public int minWindowWidth;
    public int minWindowHeight;

    /// <summary>Colour of the bars beside the game's picture ("#RRGGBB").</summary>
    public string barColor = "";

    /// <summary>Pixel size the fonts are rasterised at; smaller texts are drawn from its mipmaps.</summary>
    public int fontSize;

    public int atlasPageSize;
    public int atlasPadding;

    /// <summary>Offset of a screen text's shadow, as a fraction of its font size.</summary>
    public float textShadowOffset;

    /// <summary>Width of a world text's outline, as a fraction of its font size.</summary>
    public float textOutlineWidth;

    /// <summary>Height of one line of a multi-line text, as a multiple of its font size.</summary>
    public float lineHeight;

    private static Task<DesktopValues>? ahead;

    /// <summary>Starts reading the shipped values on a worker thread, for the next <see cref="Load"/> to find
    /// ready: the process's first read of a values file takes tens of milliseconds, which the window's opening
    /// would otherwise wait for.</summary>
    public static void LoadAhead() =>
        // A thread of its own: the first task of a process waits for the thread pool to start.
        ahead ??= Task.Factory.StartNew(ReadShipped, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The values shipped in the executable (those <see cref="LoadAhead"/> started reading, if any).</summary>
    public static DesktopValues Load()
    {
        var started = Interlocked.Exchange(ref ahead, null);
        return started is null ? ReadShipped() : started.GetAwaiter().GetResult();
    }

    private static DesktopValues ReadShipped()
    {
        using var stream = typeof(DesktopValues).Assembly.GetManifestResourceStream("Tessaly.Desktop.desktop.json")
            ?? throw new FileNotFoundException("desktop.json is not embedded");
        using var reader = new StreamReader(stream);
        // Flat values, read without the serializer: the window waits for them before it opens.
        return DesignerValues.ReadFlat(reader.ReadToEnd(), "desktop.json", DesktopJson.Default.DesktopValues);
    }
}
