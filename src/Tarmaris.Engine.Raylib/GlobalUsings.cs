// The engine and raylib share type names (Color, Mesh, Material, Image, Font); raylib's go by these aliases.
global using RL = Raylib_cs.Raylib;
global using Rlgl = Raylib_cs.Rlgl;
global using RlColor = Raylib_cs.Color;
global using RlMesh = Raylib_cs.Mesh;
global using RlMaterial = Raylib_cs.Material;
global using RlShader = Raylib_cs.Shader;
global using RlRectangle = Raylib_cs.Rectangle;
global using RlTexture = Raylib_cs.Texture2D;
global using RlRenderTexture = Raylib_cs.RenderTexture2D;
global using RlFont = Raylib_cs.Font;
