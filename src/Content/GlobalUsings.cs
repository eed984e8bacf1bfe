global using System.Numerics;
global using LaneBrawler.Engine;
global using LaneBrawler.Engine.UI;
global using LaneBrawler.Engine.Rendering;
global using LaneBrawler.Engine.Animation;
global using LaneBrawler.Engine.Physics;
