global using System.Numerics;
global using MergeSquad.Engine;
global using MergeSquad.Engine.Routines;
global using MergeSquad.Engine.Tweening;
global using Color = MergeSquad.Engine.Color;
