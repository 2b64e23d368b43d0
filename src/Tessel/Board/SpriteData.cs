using Tessel.Engine;

namespace Tessel.Board;

/// <summary>A skin: the sprite drawn and its number, the index of the skin in <see cref="ColorControl.sprites"/>.</summary>
public record struct SpriteData(Sprite? sprite, int ID);
