global using System.Numerics;
global using Tarvo.Engine.Animation;
global using Tarvo.Engine.Core;
global using Tarvo.Engine.Physics;
global using Tarvo.Engine.Audio;
global using Tarvo.Engine.Rendering;
global using Tarvo.Engine.Runtime;
