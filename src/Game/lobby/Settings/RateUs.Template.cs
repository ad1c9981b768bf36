/*
 * Builds the rating popup: a backdrop, a card with five stars and a text, and a button that calls
 * the panel's OnRateUs. The stars are plain pictures without a tap handler, so the button is the
 * only way to rate here.
 */
using System.Numerics;
using Quorvel.Game;

public sealed partial class RateUs
{
    public static PopupTemplate Template => PopupTemplate.Of<RateUs>("Rate Us Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(900f, 900f);
        var card = PopupKit.Panel(root, size, 0f, "ENJOYING QUORVEL?", out _).Owner;
        for (var i = 0; i < 5; i++)
        {
            // Centred on the middle star: x runs from -300 to 300 in steps of 150.
            PopupKit.Picture(card, "Star" + PopupKit.Number(i), ArtNames.Icon("Star"), new Vector2((i - 2) * 150f, 170f), new Vector2(130f, 130f));
        }

        PopupKit.Text(card, "Text", "Tell us what you think: a rating helps us make the game better!", 50f, new Vector2(0f, -40f), new Vector2(780f, 200f));
        var rate = PopupKit.Button(card, "Rate", "RATE US", "Green", new Vector2(0f, -270f), new Vector2(480f, 150f), fontSize: 64f);
        rate.OnClick.AddListener(panel.OnRateUs);
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.PopIn(card);
    });
}
