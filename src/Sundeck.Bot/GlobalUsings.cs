global using System.Numerics;
global using Sundeck.Engine;
