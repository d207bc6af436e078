using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Opens the game's page in the store app or the browser, through the checked link opener.</summary>
public sealed class RateApp : Behaviour
{
    public string storeLinkURL = "https://flingfall.example/store";

    /// <summary>False when the link is not a web or store link (it is then not opened) or could not be opened.</summary>
    public bool Rate() => Application.OpenURL(storeLinkURL);

    /// <summary>The same page whichever store is named.</summary>
    public bool GoToMyApp(bool googlePlay) => Rate();
}
