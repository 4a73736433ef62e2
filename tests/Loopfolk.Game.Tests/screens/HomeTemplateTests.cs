/*
 * Checks the home screen template that the game itself registers, instead of the small one in
 * HomeRig. One test registers the real templates on a headless host, fetches the panel and
 * inspects its names, pictures, buttons, native view and text sizes without running a frame. It
 * guards the parts that other code finds by name or by position in a list.
 */
using System.Numerics;
using Loopfolk.Content.Panels;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Screens;

public sealed class HomeTemplateTests
{
    private const float MinReadableFontSize = 34f; // the shared kit's floor for text read at 540 × 960

    [Fact]
    public void The_drawn_home_screen_has_nine_named_centred_cards_with_readable_names_and_two_unlocked_pictures()
    {
        using var host = new HeadlessHost();
        PanelTemplates.Register(host.Context, new SpriteFactory(name: "home-template"));

        var home = TorviPanel.GetPanel<HomePanel>()!;

        Assert.Equal("HomePanel", home.gameObject.name);
        // The order is part of the contract: entry i is the id that card i reports, and the
        // visible names below follow the same order.
        Assert.Equal(["tentra_game", "original_normal", "3D", "original_horror", "prismo_normal", "prismo_horror", "wobbie_normal", "wobbie_horror", "chrismax"],
            home.themeNames);
        Assert.Equal(9, home._listeBtnBopli.Count);
        var names = new List<string>();
        var pictures = new List<Sprite>();
        for (int i = 0; i < 9; i++)
        {
            var card = home._listeBtnBopli[i];
            Assert.Equal($"Theme{i}", card.gameObject.name);
            Assert.Same(home.transform, card.transform.parent);
            Assert.Same(card.gameObject, UiQuery.Find($"HomePanel/Theme{i}"));
            // Scaling works around the pivot, so a centred one lets a pulsing card grow evenly
            // instead of drifting to one side.
            Assert.Equal(new Vector2(0.5f, 0.5f), ((RectTransform)card.transform).pivot);
            pictures.Add(Assert.IsType<Image>(card.targetGraphic).sprite!);
            // Each card carries exactly one text, which makes it clear which label is its name.
            var label = Assert.Single(card.GetComponentsInChildren<Text>());
            names.Add(label.text);
        }
        Assert.Equal(["Tentra Game", "Original", "3D Crew", "Original Horror", "Prismo", "Prismo Horror", "Wobbie", "Wobbie Horror", "Chrismax"], names);
        // Nine distinct sprites mean that no card borrows another's picture.
        Assert.Equal(9, pictures.Distinct().Count());

        Assert.Equal(2, home._lstUnLock.Count);
        for (int k = 0; k < 2; k++)
        {
            var unlocked = home._lstUnLock[k];
            Assert.DoesNotContain(unlocked, pictures);
            // Unlocked picture 0 belongs to card 1 and picture 1 to card 2. Equal sizes let the
            // sprite be swapped without changing the card's layout.
            Assert.Equal(pictures[k + 1].rect.size, unlocked.rect.size); // a variant of card 1 or 2, same size
        }

        Assert.Equal("BtnSettings", home._btnSettings!.gameObject.name);
        Assert.Equal("BtnMyBeats", home._btnMyBeats!.gameObject.name);
        var native = Assert.Single(home._gbNative)!;
        Assert.False(native.activeSelf);
        // A placeholder until an ad fills the view, which waits inactive beside it.
        var view = native.GetComponentInChildren<Loopfolk.Game.Ads.ItemNativeAds>(includeInactive: true)!;
        Assert.Same(view, native.GetComponent<Loopfolk.Game.Ads.NativeBanner>()!.itemNativeAds);
        Assert.False(view.gameObject.activeSelf);
        Assert.True(view.load!.activeSelf);

        foreach (var text in home.GetComponentsInChildren<Text>())
        {
            Assert.True(text.fontSize >= MinReadableFontSize, $"{text.gameObject.Path}: {text.fontSize}");
            // Compares the height the text needs with the height of its box; half a unit is
            // allowed for rounding.
            Assert.True(text.preferredHeight <= ((RectTransform)text.transform).rect.height + 0.5f, $"{text.gameObject.Path} overflows its box");
        }
        // Comes last, so it covers registering the templates as well as building the panel.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
