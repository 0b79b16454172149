global using System.Numerics;
global using Sundeck.Engine;
global using Sundeck.Engine.Scenes.Events;
