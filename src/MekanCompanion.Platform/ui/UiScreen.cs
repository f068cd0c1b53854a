namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A screen object with an interface of its own: <see cref="Root"/> fills the canvas (or a given
/// parent element) and is shown exactly while the screen object is shown in the scene.
/// </summary>
public abstract class UiScreen : ScreenObject
{
    protected UiScreen(string objectName, UiRoot ui, UiElement? parent = null)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(ui);
        Ui = ui;
        Root = new UiElement(objectName) { Owner = this };
        Root.Stretch();
        (parent ?? ui.Canvas).Add(Root);
    }

    public UiRoot Ui { get; }

    /// <summary>The screen's element tree; it follows the screen object's shown state.</summary>
    public UiElement Root { get; }
}
