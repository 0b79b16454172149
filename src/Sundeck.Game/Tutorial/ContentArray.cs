namespace Sundeck.Game.Tutorial;

/// <summary>The steps of one stage's tutorial, in step order.</summary>
public struct ContentArray
{
    public ContentArray() { }

    public TutorialContent[] contentOrder = [];
}
