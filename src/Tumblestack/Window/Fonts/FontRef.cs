using System.Diagnostics;
using Debug = Tumblestack.Platform.Core.Debug;
using Tumblestack.Platform.Core;

namespace Tumblestack.Window.Fonts;

/// <summary>A face inside a font file: collections (.ttc) hold several, picked by index.</summary>
public readonly record struct FontRef(string Path, int Index);
