namespace Ironvale.Game.Tests;
