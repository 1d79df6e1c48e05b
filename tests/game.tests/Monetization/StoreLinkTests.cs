/*
 * Checks that the package id goes into the store address as one escaped query value: "&", "=",
 * "/", "#" and spaces become percent codes, dots stay, and an empty id still gives an address.
 */
namespace GulpCity.Game.Tests;

public class StoreLinkTests
{
    [Theory]
    [InlineData("com.gulpcity.game", "https://play.google.com/store/apps/details?id=com.gulpcity.game")]
    [InlineData("a&b=c", "https://play.google.com/store/apps/details?id=a%26b%3Dc")]
    [InlineData("../x y/#z", "https://play.google.com/store/apps/details?id=..%2Fx%20y%2F%23z")]
    [InlineData("", "https://play.google.com/store/apps/details?id=")]
    public void PackageIdIsEscapedIntoTheDetailsPage(string packageId, string link) =>
        Assert.Equal(link, StoreLink.For(packageId));
}
