namespace Tumblestack.Window.Fonts;

/// <summary>A face inside a font file: collections (.ttc) hold several, picked by index.</summary>
internal readonly record struct FontRef(string Path, int Index);
