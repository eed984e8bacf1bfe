global using System.Numerics;
global using Raylib_cs;
global using RL = Raylib_cs.Raylib;
global using RColor = Raylib_cs.Color;
global using RMaterial = Raylib_cs.Material;
global using Color = LaneBrawler.Engine.Color;
