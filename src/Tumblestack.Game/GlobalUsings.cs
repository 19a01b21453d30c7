global using Tumblestack.Game.Data;
global using Tumblestack.Game.Localization;
