/*
 * Checks that the JSON files of designer values and the classes they are read into match key for
 * key, and that a mismatch is refused with a message naming the exact path. Most tests take a
 * shipped file's text, make one small edit and read it through DesignerValues.Read with the
 * matching serializer context. The last two compare ReadFlat, the reader for files without
 * nesting, with Read on a small file held here. Because the edits are plain text replacements,
 * they depend on the exact spelling and spacing of the files.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaly.App;
using Tessaly.Board;
using Tessaly.Compose;
using Tessaly.Desktop;
using Tessaly.Platform;
using Tessaly.Play;
using Tessaly.Services;

namespace Tessaly.Tests.Data;

public sealed partial class DesignerValuesTests
{
    [Fact]
    public void Every_shipped_file_gives_every_field_and_no_other_key()
    {
        // Each throws with the file's problems listed when it does not match its fields.
        Assert.Equal(8, BoardValues.Load().numberRow);
        Assert.Equal(0.55f, PlayValues.Load().drag.scaleSmall);
        Assert.Equal(Ease.OutBack, AppValues.Load().layout.acScale);
        Assert.NotNull(ShellValues.Load());
        Assert.NotNull(ArtValues.Load());
        Assert.Equal("Tessaly", DesktopValues.Load().title);
        Assert.NotEmpty(ThemeValues.Load().themes);
        Assert.NotEmpty(ServiceValues.Load().notifications.items);
    }

    [Fact]
    public void The_reminder_plan_may_leave_out_fields_but_not_misspell_them()
    {
        var text = Assets.ReadText("scene/services.json");
        // Replace changes nothing when its text is absent, so this makes a reworded file fail here
        // with a clear cause.
        Assert.Contains("\"repeatTimes\": 3", text);

        // With everyField off an absent key is no error, so the misspelling is reported as unknown
        // only. The same slip in play.json below is reported as missing too.
        var e = Assert.Throws<DesignerValuesException>(() =>
            DesignerValues.Read(text.Replace("\"repeatTimes\": 3", "\"repeatTime\": 3"), "services.json", ServicesJson.Default.ServiceValues, everyField: false));
        Assert.Contains("unknown key \"notifications.items[1].repeatTime\" (did you mean \"notifications.items[1].repeatTimes\"?)", e.Message);
        Assert.DoesNotContain("missing", e.Message);
    }

    [Theory]
    // A misspelt key is named with the field it most likely meant, and that field is missing.
    [InlineData("\"scaleSmall\": 0.55", "\"scalesmall\": 0.55", "unknown key \"drag.scalesmall\" (did you mean \"drag.scaleSmall\"?)", "missing key \"drag.scaleSmall\"")]
    [InlineData("\"distanceTouch\": 2.2", "\"distanceTuoch\": 2.2", "unknown key \"drag.distanceTuoch\" (did you mean \"drag.distanceTouch\"?)", "missing key \"drag.distanceTouch\"")]
    // A key no field is near.
    [InlineData("\"drag\": {", "\"wobble\": 3, \"drag\": {", "unknown key \"wobble\"", null)]
    // A key left out.
    [InlineData("\"speedMoveDrop\": 14.0", "\"unused\": 0", "missing key \"drag.speedMoveDrop\"", null)]
    // A value of the wrong kind.
    [InlineData("\"sortingOrder\": 1,", "\"sortingOrder\": \"one\",", "\"shadow.sortingOrder\"", "not of its field's kind")]
    [InlineData("\"drag\": {", "\"drag\": 5, \"old\": {", "\"drag\" must be an object", null)]
    // An ease name that is not one of the eases.
    [InlineData("\"fadeEase\": \"InQuad\"", "\"fadeEase\": \"InQaud\"", "\"score.fadeEase\"", "not of its field's kind")]
    // An ease given by its number: only the names are read.
    [InlineData("\"fadeEase\": \"InQuad\"", "\"fadeEase\": 3", "\"score.fadeEase\"", "not of its field's kind")]
    // Not JSON at all.
    [InlineData("\"drag\": {", "\"drag\" {", "is not valid JSON", null)]
    public void A_file_that_does_not_match_its_fields_is_refused_with_what_is_wrong(
        string shipped, string edited, string expected, string? alsoExpected)
    {
        // Every row edits the real play.json, so changing one of these values in the file means
        // changing the row as well. An edit that is not about syntax must leave valid JSON: the
        // row that sets "drag" to 5 gives the old object's body to a new key, "old", for that
        // reason.
        var text = Assets.ReadText("scene/play.json");
        Assert.Contains(shipped, text);

        var e = Assert.Throws<DesignerValuesException>(() => DesignerValues.Read(text.Replace(shipped, edited), "play.json", PlayJson.Default.PlayValues));

        // The name handed to Read opens the message, which tells the reader of an error which file
        // to look in.
        Assert.StartsWith("play.json", e.Message);
        Assert.Contains(expected, e.Message);
        if (alsoExpected is not null)
        {
            Assert.Contains(alsoExpected, e.Message);
        }
    }

    [Fact]
    public void Objects_inside_arrays_are_checked_too()
    {
        var text = Assets.ReadText("scene/board.json");
        var values = DesignerValues.Read(text, "board.json", BoardJson.Default.BoardValues);
        Assert.NotEmpty(values.trays);

        // Any field of a tray would do, so the name is taken from the class and the test survives
        // a renaming.
        var field = typeof(BoardValues.TrayValues).GetFields()[0].Name;
        // The last occurrence lies in the last tray, so the check must reach the end of the array
        // and not just its first element.
        var last = text.LastIndexOf($"\"{field}\"", StringComparison.Ordinal);
        // The 2 stands for the quotes around the name: for a name of five letters, seven
        // characters are cut out and the same name with an X is put in.
        var edited = text[..last] + $"\"{field}X\"" + text[(last + field.Length + 2)..];

        var e = Assert.Throws<DesignerValuesException>(() => DesignerValues.Read(edited, "board.json", BoardJson.Default.BoardValues));
        Assert.Contains($"unknown key \"trays[{values.trays.Length - 1}].{field}X\"", e.Message);
    }

    // The look colours have one source, the looks' file: the pictures' and the board's files may not give them
    // again, and what they are read into holds the first look's.
    [Fact]
    public void The_look_colours_come_from_the_first_look_and_their_other_files_may_not_repeat_them()
    {
        var art = Assets.ReadText("scene/art.json");
        // The extra key goes in just before "outline", which keeps the JSON valid and leaves the
        // repeated colour as the only thing wrong.
        var e = Assert.Throws<DesignerValuesException>(() =>
            DesignerValues.Read(art.Replace("\"outline\"", "\"buttonTop\": \"#8A6CFF\", \"outline\""), "art.json", AppJson.Default.ArtValues));
        Assert.Contains("unknown key \"buttonTop\"", e.Message);
        var board = Assets.ReadText("scene/board.json");
        e = Assert.Throws<DesignerValuesException>(() =>
            DesignerValues.Read(board.Replace("\"art\": {", "\"palette\": [\"#F25C54\"], \"art\": {"), "board.json", BoardJson.Default.BoardValues));
        Assert.Contains("unknown key \"palette\"", e.Message);

        var first = ThemeValues.First;
        var values = ArtValues.Load();
        // The two lists are compared by position, so a colour added to one needs its partner at
        // the same place in the other.
        Assert.Equal(
            [first.backgroundTop, first.boardFill, first.panelTop, first.buttonTop, first.buttonBottom, first.roundButtonTop],
            [values.backgroundTop, values.boardFill, values.panelTop, values.buttonTop, values.buttonBottom, values.roundButtonTop]);
        Assert.Equal(first.palette, BoardValues.Load().palette);
    }

    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(FlatValues))]
    internal sealed partial class FlatJson : JsonSerializerContext;

    public sealed class FlatValues
    {
        public string title = "";
        public int width;
        public float scale;
        public bool resizable;
    }

    /// <summary>
    /// The comment and the comma after the last value are not strict JSON. The context above allows
    /// both for Read, and ReadFlat has to accept them as well. The rows further down replace pieces
    /// of this text, so they must be kept in step with it.
    /// </summary>
    private const string FlatFile = """
        {
          // A comment, as the shipped files have.
          "title": "Tessaly",
          "width": 540,
          "scale": 0.45,
          "resizable": true,
        }
        """;

    [Fact]
    public void A_flat_file_read_field_by_field_gives_what_the_serializer_gives()
    {
        var flat = DesignerValues.ReadFlat(FlatFile, "flat.json", FlatJson.Default.FlatValues);
        var full = DesignerValues.Read(FlatFile, "flat.json", FlatJson.Default.FlatValues);
        Assert.Equal((full.title, full.width, full.scale, full.resizable), (flat.title, flat.width, flat.scale, flat.resizable));
        // Agreement alone would also hold if both readers left the fields at their defaults, so
        // the values are pinned too.
        Assert.Equal(("Tessaly", 540, 0.45f, true), (flat.title, flat.width, flat.scale, flat.resizable));
    }

    [Theory]
    [InlineData("\"width\": 540", "\"width\": \"540\"")]
    [InlineData("\"width\": 540", "\"width\": 540.5")]
    [InlineData("\"scale\": 0.45", "\"scale\": true")]
    [InlineData("\"resizable\": true", "\"resizable\": 1")]
    [InlineData("\"title\": \"Tessaly\"", "\"title\": 7")]
    [InlineData("\"width\": 540", "\"widht\": 540")]
    [InlineData("\"scale\": 0.45,", "")]
    [InlineData("\"width\": 540", "\"width\": 540 540")]
    public void A_flat_file_that_does_not_match_is_refused_with_the_messages_of_the_full_reader(string part, string replacement)
    {
        // The rows cover a wrong kind for each type of field, a fraction for a whole number, a
        // misspelt key, a key left out and broken syntax.
        var text = FlatFile.Replace(part, replacement);
        var full = Assert.Throws<DesignerValuesException>(() => DesignerValues.Read(text, "flat.json", FlatJson.Default.FlatValues));
        var flat = Assert.Throws<DesignerValuesException>(() => DesignerValues.ReadFlat(text, "flat.json", FlatJson.Default.FlatValues));
        // The whole text must agree, not just a part, so a change of wording in one reader has to
        // be made in the other.
        Assert.Equal(full.Message, flat.Message);
    }
}
