namespace Tumblestack.Window.Fonts;

/// <summary>The writing systems our texts use; each gets the font fontconfig prefers for it.</summary>
internal enum TextScript { Latin, Hangul, Kana, Han, Cyrillic, Vietnamese }
