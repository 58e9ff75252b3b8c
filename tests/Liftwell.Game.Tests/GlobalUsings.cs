global using System.Numerics;
global using Liftwell.Engine.Events;
global using Liftwell.Engine.Scene;
global using Liftwell.Engine.Routines;
global using Liftwell.Engine.Physics;
global using Liftwell.Engine.Navigation;
global using Liftwell.Engine.Rendering;
global using Liftwell.Engine.Interface;
global using Color = Liftwell.Engine.Rendering.Color;
