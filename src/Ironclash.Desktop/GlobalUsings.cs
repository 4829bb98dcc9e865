// the engine's namespaces and the raylib backend, which the composition root wires together
global using Ironclash.Platform.Core;
global using Ironclash.Platform.SceneGraph;
global using Ironclash.Platform.Tasks;
global using Ironclash.Platform.Time;
global using Ironclash.Platform.Host;
global using Ironclash.Platform.Store;
global using Ironclash.Platform.Audio;
global using Ironclash.Platform.Http;
global using Ironclash.Platform.Input;
global using Ironclash.Platform.Localisation;
global using Ironclash.Platform.Navigation;
global using Ironclash.Platform.Physics;
global using Ironclash.Platform.Render;
global using Ironclash.Platform.Ui;
global using Ironclash.Platform.Notifications;
global using Ironclash.Desktop.Backend;
// ours where raylib has a type of the same name (raylib's go by their Rl aliases)
global using Color = Ironclash.Platform.Core.Color;
global using Image = Ironclash.Platform.Ui.Image;
