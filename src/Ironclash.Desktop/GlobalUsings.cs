// the engine's namespaces and the raylib backend, which the composition root wires together
global using Ironclash.Desktop.Backend;
// ours where raylib has a type of the same name (raylib's go by their Rl aliases)
global using Color = Ironclash.Platform.Core.Color;
global using Image = Ironclash.Platform.Ui.Image;
