// Raylib-cs names collide with the engine's (Color, Mesh, Material), and the class Raylib_cs.Raylib
// shares its name with this namespace, so the backend reaches them through short aliases.
global using Rl = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;
global using Rlgl = Raylib_cs.Rlgl;
global using RlMaterial = Raylib_cs.Material;
global using RlMesh = Raylib_cs.Mesh;
