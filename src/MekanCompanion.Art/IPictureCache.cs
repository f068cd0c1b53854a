using System.Numerics;

namespace MekanCompanion.Art;

/// <summary>
/// A renderer that can keep pictures. What is drawn between <see cref="BeginPicture(Vector2)"/> and the
/// matching <see cref="EndPicture"/> is one picture: the renderer may make a texture of it the
/// first times it sees it and draw that instead of the shapes from then on. Pictures nest; an
/// inner one is simply part of the outer. Painters mark their pictures and parts this way, and a
/// renderer that keeps nothing (a test's recorder) sees the shapes as they are.
/// </summary>
public interface IPictureCache
{
    /// <summary>Starts a picture; <paramref name="anchor"/> (in current drawing coordinates) is the point it is kept relative to.</summary>
    void BeginPicture(Vector2 anchor);

    /// <summary>
    /// Starts a picture known by what it is painted from. False when the renderer has drawn it
    /// already, from what it kept of it under that key: the caller then paints nothing and does not
    /// end it. Inside another picture, it starts a part of that one, as <see cref="BeginPicture(Vector2)"/> does.
    /// </summary>
    bool BeginPicture(Vector2 anchor, PictureKey key);

    void EndPicture();
}
