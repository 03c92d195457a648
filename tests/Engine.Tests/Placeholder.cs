namespace Ironvale.Engine.Tests;
