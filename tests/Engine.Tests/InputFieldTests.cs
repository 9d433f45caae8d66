/*
 * Checks a text input field through the input a player would give: clicks, typed text and keys.
 * Make builds a bed with one field and records its change and end events in two lists. Type feeds
 * text and keys and runs a frame, in which the field handles them; a click on the field must come
 * first, as it takes typing only while focused.
 */
using System.Numerics;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class InputFieldTests
{
    private static (UiTestBed Bed, UIInputField Field, List<string> Changes, List<string> Ends) Make(InputContentType type)
    {
        // Set while the bed is built, before the listeners are added below.
        UIInputField field = null!;
        var bed = new UiTestBed((scene, canvas) =>
        {
            var o = UiTestBed.Box(scene, canvas, "Input", 100, 100, 300, 60);
            var text = scene.Create("Text", o);
            text.AddComponent<RectTransform>().Stretch(8);
            var placeholder = scene.Create("Placeholder", o);
            placeholder.AddComponent<RectTransform>().Stretch(8);
            field = o.AddComponent<UIInputField>();
            field.textComponent = text.AddComponent<UIText>();
            field.placeholder = placeholder.AddComponent<UIText>();
            field.placeholder.text = "stage";
            field.contentType = type;
            // Something to press outside the field; the point (650, 150) lies in it.
            UiTestBed.Box(scene, canvas, "Elsewhere", 600, 100, 100, 100);
        });
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        return (bed, field, changes, ends);
    }

    /// <summary>
    /// Text and keys go into the same frame. Each key is released at once, so it is not still held
    /// in the next call.
    /// </summary>
    private static void Type(UiTestBed bed, string s, params Key[] keys)
    {
        bed.Platform.Input.TypedText.Append(s);
        foreach (var k in keys)
        {
            bed.Platform.Input.PressKey(k);
            bed.Platform.Input.ReleaseKey(k);
        }
        bed.Frame();
    }

    [Fact]
    public void AClickFocusesTypingEditsAtTheCaretAndEnterEndsTheEdit()
    {
        var (bed, field, changes, ends) = Make(InputContentType.Standard);
        using var _ = bed;
        Type(bed, "ignored"); // not focused yet
        Assert.Equal("", field.text);
        // The placeholder shows as long as the field is empty.
        Assert.True(field.placeholder!.Enabled);

        bed.Click(150, 120);
        Assert.True(field.isFocused);
        Type(bed, "스테이지12");
        Type(bed, "", Key.Backspace);
        Type(bed, "", Key.Left);
        Type(bed, "", Key.Left);
        Type(bed, "!");
        // Backspace took the 2 and left the caret at the end, after five characters. Two steps
        // left put it after the third, where the mark goes in.
        Assert.Equal("스테이!지1", field.text);
        Assert.False(field.placeholder.Enabled);
        // One event for each edit, however many characters it brings; moving the caret raises
        // none.
        Assert.Equal(new[] { "스테이지12", "스테이지1", "스테이!지1" }, changes);

        Type(bed, "", Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "스테이!지1" }, ends);
    }

    /// <summary>
    /// From "-1a2-b3 " an integer keeps the minus at the front but not the one in the middle,
    /// giving -123; Digits drops both.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-123", "45")]
    [InlineData(InputContentType.Digits, "123", "45")]
    public void ANumberFieldTakesOnlyItsCharactersAndAPressElsewhereEndsTheEdit(InputContentType type, string typed, string set)
    {
        var (bed, field, changes, ends) = Make(type);
        using var _ = bed;
        bed.Click(150, 120);
        Type(bed, "-1a2-b3 ");
        Assert.Equal(typed, field.text);
        Type(bed, "xyz"); // nothing that fits: no change event
        // Still the single event from the first typing.
        Assert.Single(changes);

        bed.Click(650, 150);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { typed }, ends);

        field.text = "-4o5"; // code goes through the same filter
        // The letter is dropped, and the minus stays only for the integer type.
        Assert.Equal(type == InputContentType.Digits ? set : "-" + set, field.text);
        Assert.Equal(field.text, field.textComponent!.text);
    }

    [Fact]
    public void TheCaretIsDrawnOnlyWhileFocused()
    {
        var (bed, field, _, _) = Make(InputContentType.Standard);
        using var __ = bed;
        static int Quads(UiTestBed b) => b.Platform.Frame.Span.ToArray().Count(c => c.Kind == Graphics.DrawKind.Quad);
        bed.Frame();
        var idle = Quads(bed);
        bed.Platform.Input.Click(new Vector2(150, 120));
        bed.Frame();
        // The caret is the one quad that focus adds to the frame.
        Assert.Equal(idle + 1, Quads(bed));
    }
}
