using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// What building and ship cards share: a background, a picture, a health icon, a third figure's icon (damage or
/// cannons), a gold icon with the price, the card and help buttons, and the looks each takes when the card's
/// offer can be had or not. The name label is set by the level's data alone. Besides its colours, a card that
/// cannot be had says so by shape: a padlock in its corner and the price struck through when it is too dear, a
/// check mark on the hull the player already sails.
/// </summary>
public abstract class MenuCard : Behaviour
{
    public Image? BackgroundImage { get; set; }
    public Image? ThumbImage { get; set; }
    public Image? HealthImage { get; set; }
    public Image? FigureImage { get; set; }
    public Image? GoldImage { get; set; }

    public CardLooks BackgroundLooks { get; set; }
    public CardLooks ThumbLooks { get; set; }
    public CardLooks HealthLooks { get; set; }
    public CardLooks FigureLooks { get; set; }
    public CardLooks GoldLooks { get; set; }
    public CardLooks HelpButtonLooks { get; set; }

    /// <summary>The gold icon's look when the price is beyond the player's gold.</summary>
    public CardLook GoldRedLook { get; set; }

    /// <summary>Colours of the price: can be paid, shown but not for sale, too dear.</summary>
    public Color GoldTextColor { get; set; } = UiStyle.Gold;
    public Color GoldTextDisabledColor { get; set; } = UiStyle.Gold;
    public Color GoldTextRedColor { get; set; } = UiStyle.Danger;

    public Button? CardButton { get; set; }
    public Button? HelpButton { get; set; }

    public Text? Gold { get; set; }
    public Text? Health { get; set; }
    /// <summary>The kind's name; the level's data writes it, the card never does.</summary>
    public Text? NameText { get; set; }

    /// <summary>The gold the card's offer costs.</summary>
    public abstract int Price { get; }

    /// <summary>What the card's corner badge says besides the colours.</summary>
    public enum CardSign
    {
        /// <summary>No badge: the offer can be had.</summary>
        None,
        /// <summary>A padlock: the price is beyond the player's gold.</summary>
        TooDear,
        /// <summary>A check mark: the player has it already.</summary>
        Owned,
    }

    /// <summary>The badge shown now.</summary>
    public CardSign Sign { get; private set; }

    /// <summary>The corner badge (made the first time it is needed).</summary>
    public Image? SignImage { get; private set; }

    /// <summary>The line through the price while it is too dear (made the first time it is needed).</summary>
    public Image? PriceStrike { get; private set; }

    /// <summary>Wires the two buttons and moves the card to <paramref name="offset"/> along its row.</summary>
    protected void SetUpCard(int offset)
    {
        CardButton?.OnClick.AddListener(OnCardButton);
        HelpButton?.OnClick.AddListener(OnHelpButton);
        if (GameObject.GetComponent<RectTransform>() is { } rect) rect.LocalPosition = new Vector2(offset, 0f);
        else Transform.LocalPosition = new Vector3(offset, 0f, 0f);
    }

    /// <summary>Shows every image in its enabled or disabled look; the gold icon red when <paramref name="tooDear"/>.</summary>
    protected void ShowLooks(bool enabled, bool tooDear)
    {
        BackgroundLooks.ApplyTo(BackgroundImage, enabled);
        ThumbLooks.ApplyTo(ThumbImage, enabled);
        HealthLooks.ApplyTo(HealthImage, enabled);
        FigureLooks.ApplyTo(FigureImage, enabled);
        HelpButtonLooks.ApplyTo(HelpButton?.TargetGraphic as Image, enabled);
        if (tooDear) GoldRedLook.ApplyTo(GoldImage);
        else GoldLooks.ApplyTo(GoldImage, enabled);
        if (Gold is { } gold) gold.Color = tooDear ? GoldTextRedColor : enabled ? GoldTextColor : GoldTextDisabledColor;
        ShowSign(tooDear ? CardSign.TooDear : enabled ? CardSign.None : CardSign.Owned);
    }

    private void ShowSign(CardSign sign)
    {
        Sign = sign;
        if (sign != CardSign.None && SignImage is null && GameObject.GetComponent<RectTransform>() is { } card)
        {
            // Over the picture's top-right corner, clear of the help button above it.
            SignImage = UiFactory.CreateIcon(card, IconKind.Lock, SignSize, "Sign");
            SignImage.RectTransform.Place(Vector2.One, new Vector2(-10f, -40f), new Vector2(SignSize, SignSize));
        }
        if (SignImage is { } badge)
        {
            badge.GameObject.SetActive(sign != CardSign.None);
            if (sign != CardSign.None) badge.Sprite = Sprite.ForIcon(sign == CardSign.TooDear ? IconKind.Lock : IconKind.Check);
            badge.Color = sign == CardSign.Owned ? UiStyle.Good : Color.White;
        }
        bool strike = sign == CardSign.TooDear && Gold is not null;
        if (strike && PriceStrike is null)
        {
            PriceStrike = UiFactory.CreateImage(Gold!.RectTransform, "Strike", Sprite.RoundedRect(1.5f), Color.White);
            PriceStrike.RaycastTarget = false;
        }
        if (PriceStrike is { } line)
        {
            line.GameObject.SetActive(strike);
            if (strike)
            {
                // As long as the figures, whatever their count; the text is left-aligned in its label.
                var gold = Gold!;
                float width = MathF.Min(gold.PreferredSize.X, gold.RectTransform.Rect.Width) + 6f;
                line.Color = gold.Color;
                line.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-3f, 0f), new Vector2(width, 3f));
            }
        }
    }

    private const float SignSize = 26f;

    private void OnCardButton()
    {
        AudioManager.Instance.PlayCardChosenSfx();
        OnCardClick();
    }

    private void OnHelpButton()
    {
        AudioManager.Instance.PlayCardChosenSfx();
        OnHelpClick();
    }

    /// <summary>What choosing the card does.</summary>
    protected abstract void OnCardClick();

    /// <summary>What the help button does.</summary>
    protected abstract void OnHelpClick();
}
