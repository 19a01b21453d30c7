using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tumblestack.Platform.Storage;

internal enum ValueKind { Unsupported, Bool, Integer, Float, String, Enum, Object, Array, List }
