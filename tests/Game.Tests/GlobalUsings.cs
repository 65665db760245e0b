global using System.Numerics;
global using Tarvo.Engine.Animation;
global using Tarvo.Engine.Core;
global using Tarvo.Engine.Physics;
