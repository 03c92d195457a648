using System.Diagnostics.CodeAnalysis;

// The game's documents name these behaviours in lower case, and the code keeps their names so that
// both use the same words. They are the only exceptions to the type naming rule in .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Documented name", Scope = "type", Target = "~T:Ironvale.Game.Player.playercontroller")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Documented name", Scope = "type", Target = "~T:Ironvale.Game.Weapons.genericShooter")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Documented name", Scope = "type", Target = "~T:Ironvale.Game.Weapons.raycastfire")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Documented name", Scope = "type", Target = "~T:Ironvale.Game.Weapons.weaponselector")]
