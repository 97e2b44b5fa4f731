/*
 * Checks the text element's two ways in and out, strings and character spans, together with the
 * version number that tells whether the content changed.
 */
using System.Numerics;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.UI;

public class UiTextTests
{
    [Fact]
    public void A_text_set_from_characters_reads_back_changes_its_version_only_when_it_changes_and_copies_apart()
    {
        var template = new SceneObject("Teks");
        UiText text = template.AddComponent<UiText>();
        int v0 = text.Version;

        text.SetText("42 km/j".AsSpan());
        Assert.Equal("42 km/j", text.Text);
        Assert.NotEqual(v0, text.Version);

        int v1 = text.Version;
        text.SetText("42 km/j".AsSpan());
        // Setting equal content must not count as a change, so code that compares versions has no
        // reason to redo its work.
        Assert.Equal(v1, text.Version);

        // A shorter text after a longer one: only its own characters count.
        text.SetText("7".AsSpan());
        Assert.Equal("7", text.Text);
        Assert.Equal("7", text.Chars.ToString());

        text.Text = "Maju";
        Assert.Equal("Maju", text.Chars.ToString());
        text.SetText("12 km/j".AsSpan());

        var world = new TestWorld(_ => { });
        UiText copy = world.Engine.CreateFromTemplate(template, Vector3.Zero, Quaternion.Identity).GetComponent<UiText>()!;
        // The new text is as long as the old one, so if the copy shared its character storage with
        // the template, the write would show up in both.
        copy.SetText("99 km/j".AsSpan());
        Assert.Equal("12 km/j", text.Text);
        Assert.Equal("99 km/j", copy.Text);
    }
}
