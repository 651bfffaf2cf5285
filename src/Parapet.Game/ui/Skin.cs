using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>One skin of the shop: the picture on its button and the character model the runner wears.</summary>
public sealed class Skin
{
    public string name = "";

    public Sprite? icon;

    /// <summary>The model's template; its root carries the animator and the <see cref="SkinAttributes"/>.</summary>
    public Template? character;
}
