namespace Tessaly.Shell.Help;

/// <summary>
/// The notices that the licences of the engines and libraries that the game ships with ask to be shown, in their own
/// standard wording. A licence is not translated.
/// </summary>
internal static class Notices
{
    private const string Mit =
        "Permission is hereby granted, free of charge, to any person obtaining a copy of this software and "
        + "associated documentation files (the \"Software\"), to deal in the Software without restriction, including "
        + "without limitation the rights to use, copy, modify, merge, publish, distribute, sublicense, and/or sell "
        + "copies of the Software, and to permit persons to whom the Software is furnished to do so, subject to the "
        + "following conditions:\n\n"
        + "The above copyright notice and this permission notice shall be included in all copies or substantial "
        + "portions of the Software.\n\n"
        + "THE SOFTWARE IS PROVIDED \"AS IS\", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT "
        + "LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO "
        + "EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER "
        + "IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR "
        + "THE USE OR OTHER DEALINGS IN THE SOFTWARE.";

    private const string Bsd3 =
        "Redistribution and use in source and binary forms, with or without modification, are permitted provided "
        + "that the following conditions are met:\n\n"
        + "* Redistributions of source code must retain the above copyright notice, this list of conditions and the "
        + "following disclaimer.\n"
        + "* Redistributions in binary form must reproduce the above copyright notice, this list of conditions and "
        + "the following disclaimer in the documentation and/or other materials provided with the distribution.\n"
        + "* Neither the name of Google Inc. nor the names of its contributors may be used to endorse or promote "
        + "products derived from this software without specific prior written permission.\n\n"
        + "THIS SOFTWARE IS PROVIDED BY THE COPYRIGHT HOLDERS AND CONTRIBUTORS \"AS IS\" AND ANY EXPRESS OR IMPLIED "
        + "WARRANTIES, INCLUDING, BUT NOT LIMITED TO, THE IMPLIED WARRANTIES OF MERCHANTABILITY AND FITNESS FOR A "
        + "PARTICULAR PURPOSE ARE DISCLAIMED. IN NO EVENT SHALL THE COPYRIGHT OWNER OR CONTRIBUTORS BE LIABLE FOR ANY "
        + "DIRECT, INDIRECT, INCIDENTAL, SPECIAL, EXEMPLARY, OR CONSEQUENTIAL DAMAGES (INCLUDING, BUT NOT LIMITED TO, "
        + "PROCUREMENT OF SUBSTITUTE GOODS OR SERVICES; LOSS OF USE, DATA, OR PROFITS; OR BUSINESS INTERRUPTION) "
        + "HOWEVER CAUSED AND ON ANY THEORY OF LIABILITY, WHETHER IN CONTRACT, STRICT LIABILITY, OR TORT (INCLUDING "
        + "NEGLIGENCE OR OTHERWISE) ARISING IN ANY WAY OUT OF THE USE OF THIS SOFTWARE, EVEN IF ADVISED OF THE "
        + "POSSIBILITY OF SUCH DAMAGE.";

    private const string Zlib =
        "This software is provided 'as-is', without any express or implied warranty. In no event will the authors "
        + "be held liable for any damages arising from the use of this software.\n\n"
        + "Permission is granted to anyone to use this software for any purpose, including commercial applications, "
        + "and to alter it and redistribute it freely, subject to the following restrictions:\n\n"
        + "1. The origin of this software must not be misrepresented; you must not claim that you wrote the original "
        + "software. If you use this software in a product, an acknowledgment in the product documentation would be "
        + "appreciated but is not required.\n"
        + "2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the "
        + "original software.\n"
        + "3. This notice may not be removed or altered from any source distribution.";

    private const string Rule = "\n\n――――――――\n\n";

    public static readonly string Text = string.Join(
        Rule,
        "KataGo\n\nCopyright 2025 David J Wu (\"lightvector\") and/or other authors of KataGo.\n\n" + Mit,
        "GNU Go\n\nCopyright 1999-2009 by the Free Software Foundation, Inc.\n\n"
        + "Where KataGo is not available, the game runs GNU Go as a separate program and talks to it over the Go "
        + "Text Protocol; GNU Go is not part of the game's own code. GNU Go is free software: you can redistribute "
        + "it and/or modify it under the terms of the GNU General Public License as published by the Free Software "
        + "Foundation, either version 3 of the License, or (at your option) any later version. It is distributed in "
        + "the hope that it will be useful, but WITHOUT ANY WARRANTY; without even the implied warranty of "
        + "MERCHANTABILITY or FITNESS FOR A PARTICULAR PURPOSE. See the GNU General Public License for more details "
        + "(https://www.gnu.org/licenses/gpl-3.0.html).\n\n"
        + "Its complete source code is available from https://www.gnu.org/software/gnugo/, and from every "
        + "distribution that packages it.",
        "SDL 3\n\nCopyright (C) 1997-2026 Sam Lantinga <slouken@libsdl.org>\n\n" + Zlib,
        "SDL3-CS\n\nCopyright (c) 2024 ppy Pty Ltd\n\n" + Mit,
        "SkiaSharp\n\nCopyright (c) 2015-2016 Xamarin, Inc.\nCopyright (c) 2017-2018 Microsoft Corporation.\n\n" + Mit,
        "Skia\n\nCopyright (c) 2011 Google Inc. All rights reserved.\n\n" + Bsd3,
        "SocketIOClient\n\nCopyright (c) 2019 HeroWong\n\n" + Mit,
        "SQLite\n\nThe game's server stores its data with SQLite, whose authors have dedicated it to the public domain. "
        + "Anyone is free to copy, modify, publish, use, compile, sell, or distribute it, for any purpose.");
}
