global using System.Globalization;
global using Kavo.Helpers;
