global using System.Numerics;
global using Tumblestack.Platform.Engine;
global using Tumblestack.Game.Data;
global using Tumblestack.Game.Localization;
