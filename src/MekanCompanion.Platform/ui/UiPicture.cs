namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A named sprite fitted into the element's rectangle and tinted with its colour. Without a sprite
/// (or with a name the sprite library does not know) it is a plain rectangle of its colour, so a
/// missing picture still shows where it belongs.
/// </summary>
public class UiPicture : UiElement
{
    private string? sprite;
    private bool warned;

    public UiPicture(string name = "", string? sprite = null)
        : base(name)
    {
        Sprite = sprite;
        ReceivesHits = true;
    }

    /// <summary>The sprite's name in the sprite library, or null for a plain rectangle.</summary>
    public string? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            warned = false;
        }
    }

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        var tint = painter.Fade(Color);
        if (sprite is null)
        {
            painter.FillRect(painter.Rect, tint);
        }
        else if (!painter.DrawSprite(sprite, painter.Rect, tint))
        {
            if (!warned)
            {
                warned = true;
                Log.Warning("No sprite named " + sprite + " for picture " + Name);
            }

            painter.FillRect(painter.Rect, tint);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        warned = false;
    }
}
