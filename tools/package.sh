#!/usr/bin/env bash
# Builds what a player downloads, into dist/ (or $DIST):
#   halo-sentry_VERSION_amd64.deb            Debian/Ubuntu: the game in /opt/halo-sentry, `halo-sentry` in /usr/bin,
#                                            the menu entry, icons, AppStream metadata, man page, copyright
#   halo-sentry-VERSION-linux-x64.tar.gz     the same files for any Linux, with a README on running it
#   halo-sentry-VERSION-win-x64.zip          HaloSentry.exe (with the game's icon) and what it loads
#   halo-sentry-VERSION-osx-arm64.zip        Halo Sentry.app (Info.plist, the icon as .icns)
# Every one is self-contained (the player needs no .NET) and compiled ahead (ReadyToRun). The version is
# the one in Directory.Build.props, which the game itself shows.
#
# usage: tools/package.sh [linux] [win] [mac]     (default: all three)
# KEEP_WORK=1 keeps the folders the packages are made from (dist/.work).
# Needs the .NET SDK, dpkg-deb, zip, strip and objdump (binutils); the runtime packs come from the NuGet feed.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

targets=("$@")
((${#targets[@]})) || targets=(linux win mac)
for t in "${targets[@]}"; do
  case $t in linux | win | mac) ;; *) echo "package.sh: unknown target '$t' (linux, win or mac)" >&2; exit 2 ;; esac
done
for tool in dotnet:dotnet-sdk dpkg-deb:dpkg zip:zip gzip:gzip tar:tar strip:binutils objdump:binutils; do
  command -v "${tool%%:*}" >/dev/null || { echo "package.sh: '${tool%%:*}' is missing (apt-get install ${tool##*:})" >&2; exit 1; }
done

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
name=halo-sentry
title="Halo Sentry"
title_zh="圆环守卫"
app_id=com.kestrelbyte.HaloSentry   # the store's id of the game, reversed domain as AppStream and macOS want
window_class=HaloSentry             # what the game sets as its window's class (WM_CLASS)
# Who makes it, from the one place the .exe's version resource takes it from too.
prop() { sed -n "s:.*<$1>\(.*\)</$1>.*:\1:p" Directory.Build.props | head -1; }
maker=$(prop Company)
maker_mail=$(prop PublisherEmail)
homepage=$(prop PublisherSite)
copyright=$(prop Copyright)
[ -n "$maker" ] && [ -n "$maker_mail" ] && [ -n "$homepage" ] && [ -n "$copyright" ] ||
  { echo "package.sh: Directory.Build.props lacks <Company>, <PublisherEmail>, <PublisherSite> or <Copyright>" >&2; exit 1; }
summary="Turn the arc, let the arrows fly past"
summary_zh="转动圆弧，让箭飞过"
# Files carry the time of the last commit, so building the same commit twice gives the same packages.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
release_date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)

dist=${DIST:-$root/dist}
work="$dist/.work"
rm -rf "$work"
mkdir -p "$work"
icons=src/HaloSentry/assets/Icons
icon_sizes=(16 24 32 48 64 128 256)

# Binary helpers: integers as bytes.
u16le() { printf "\\$(printf %03o $(($1 & 255)))\\$(printf %03o $(($1 >> 8 & 255)))"; }
u32le() { u16le $(($1 & 65535)); u16le $(($1 >> 16 & 65535)); }
u32be() { printf "\\$(printf %03o $(($1 >> 24 & 255)))\\$(printf %03o $(($1 >> 16 & 255)))\\$(printf %03o $(($1 >> 8 & 255)))\\$(printf %03o $(($1 & 255)))"; }

# A Windows .ico holding the PNG icons as they are (Windows reads PNG entries since Vista).
write_ico() {
  local out=$1 offset=$((6 + 16 * ${#icon_sizes[@]})) s len
  { u16le 0; u16le 1; u16le ${#icon_sizes[@]}
    for s in "${icon_sizes[@]}"; do
      len=$(stat -c %s "$icons/icon-$s.png")
      printf "\\$(printf %03o $((s & 255)))\\$(printf %03o $((s & 255)))\\000\\000"   # 256 is written as 0
      u16le 1; u16le 32; u32le "$len"; u32le "$offset"
      offset=$((offset + len))
    done
    for s in "${icon_sizes[@]}"; do cat "$icons/icon-$s.png"; done
  } >"$out"
}

# A macOS .icns: "icns", the file's length, then (type, length, PNG) for each picture. Retina types
# (ic11-ic13) reuse the picture of twice the size.
write_icns() {
  local out=$1 body="$work/icns.body" entry type px len
  : >"$body"
  for entry in icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic11:32 ic12:64 ic13:256; do
    type=${entry%%:*}; px=${entry##*:}
    len=$(stat -c %s "$icons/icon-$px.png")
    { printf %s "$type"; u32be $((len + 8)); cat "$icons/icon-$px.png"; } >>"$body"
  done
  { printf icns; u32be $(($(stat -c %s "$body") + 8)); cat "$body"; } >"$out"
  rm "$body"
}

# A big-endian 32-bit integer of a file, at a byte offset.
be32_at() { od -An -tu1 -j "$2" -N4 "$1" | awk '{ print (($1 * 256 + $2) * 256 + $3) * 256 + $4 }'; }

# A universal (fat) Mach-O library made of its arm64 slice only, as `lipo -thin arm64` does: the Intel
# half is code for another machine. Each slice is signed on its own, so the slice stays signed.
thin_to_arm64() { # file
  local f=$1 n i at cpu offset size
  [ "$(od -An -tx1 -N4 "$f" | tr -d ' ')" = cafebabe ] || return 0
  n=$(be32_at "$f" 4)
  for ((i = 0; i < n; i++)); do
    at=$((8 + 20 * i))
    cpu=$(be32_at "$f" "$at")
    if [ "$cpu" -eq $((0x0100000C)) ]; then
      offset=$(be32_at "$f" $((at + 8)))
      size=$(be32_at "$f" $((at + 12)))
      dd if="$f" of="$f.arm64" bs=65536 skip="$offset" count="$size" iflag=skip_bytes,count_bytes status=none
      mv "$f.arm64" "$f"
      return 0
    fi
  done
  echo "package.sh: $f has no arm64 slice" >&2
  return 1
}

# Self-contained, ReadyToRun, no symbols, built apart from the developer's bin/ and obj/. No build
# server stays behind (it would hold on to the output of a caller that waits for this script's end).
build_flags=(-p:Configuration=Release --artifacts-path "$work/build" -nologo -v q -nodeReuse:false -p:UseSharedCompilation=false
  -p:SelfContained=true -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false)
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# One restore for every system (the runtime packs and the ahead-of-time compiler come from the NuGet
# feed), so the publishes can run side by side.
restore() { # rids...
  local rids
  rids=$(IFS=';'; echo "$*")
  echo "restoring for $*"
  dotnet restore src/HaloSentry/HaloSentry.csproj "${build_flags[@]}" -p:RuntimeIdentifiers="\"$rids\"" \
    >"$work/restore.log" 2>&1 || { cat "$work/restore.log" >&2; echo "package.sh: restoring for $* failed (is the runtime pack of each on the NuGet feed?)" >&2; exit 1; }
}

publish() { # rid, output folder, extra msbuild properties...
  local rid=$1 out=$2
  shift 2
  dotnet publish src/HaloSentry/HaloSentry.csproj "${build_flags[@]}" --no-restore -r "$rid" -o "$out" \
    -p:RuntimeIdentifiers="\"$rids_restored\"" "$@" >"$work/publish-$rid.log" 2>&1 ||
    { cat "$work/publish-$rid.log" >&2; echo "package.sh: publishing for $rid failed" >&2; return 1; }
  # What a player never runs: the debugger's and crash dumper's parts of the runtime, the tracing
  # provider (it needs LTTng), the standalone garbage collectors chosen only by an environment variable, and
  # Windows' QUIC library (the game opens no network connection).
  local f
  for f in createdump createdump.exe libmscordaccore.so libmscordbi.so libmscordaccore.dylib libmscordbi.dylib \
    mscordaccore.dll mscordbi.dll Microsoft.DiaSymReader.Native.amd64.dll libcoreclrtraceptprovider.so \
    libclrgc.so libclrgcexp.so libclrgc.dylib libclrgcexp.dylib clrgc.dll clrgcexp.dll msquic.dll; do
    rm -f "$out/$f"
  done
  rm -f "$out"/mscordaccore_*.dll "$out"/*.pdb "$out"/*.dbg "$out"/*.dwarf
  # Plain permissions: folders and programs 755, the rest 644.
  find "$out" -type d -exec chmod 755 {} +
  find "$out" -type f -exec chmod 644 {} +
  local exe
  for exe in "$out/HaloSentry" "$out/HaloSentry.exe"; do [ ! -e "$exe" ] || chmod 755 "$exe"; done
  # MonoGame's SDL2 comes with its symbol table, which only a debugger reads.
  if [ "$rid" = linux-x64 ]; then
    strip --strip-unneeded "$out"/*.so "$out"/*.so.*
  fi
  if [ "$rid" = osx-arm64 ]; then
    for f in "$out"/*.dylib; do thin_to_arm64 "$f"; done
  fi
}

# The man page, from the game's own --help: the description, the usage and each option as a tagged paragraph.
write_manpage() { # published game folder, output file
  local help
  help=$("$1/HaloSentry" --help)
  {
    echo ".TH HALO-SENTRY 6 \"$release_date\" \"$name $version\" \"Games\""
    # Left-aligned and unhyphenated: scene names and flags are read as written.
    echo ".ad l"
    echo ".nh"
    echo ".SH NAME"
    echo "$name \\- $(tr 'A-Z' 'a-z' <<<"${summary:0:1}")${summary:1}"
    echo ".SH SYNOPSIS"
    echo ".B $name"
    echo ".RI [ options ]"
    echo ".SH DESCRIPTION"
    awk '/^Description:/ { on = 1; next } /^$/ { on = 0 } on { sub(/^ +/, ""); print }' <<<"$help"
    echo ".PP"
    echo "The progress is saved in \\fI\$XDG_DATA_HOME/HaloSentry\\fR (by default \\fI~/.local/share/HaloSentry\\fR)."
    echo ".SH OPTIONS"
    awk '
      function esc(s) { gsub(/\\/, "\\\\", s); gsub(/-/, "\\-", s); sub(/^\./, "\\\\\\&.", s); return s }
      # An option line: the flag, two spaces or more, its text. Deeper lines go on with the text above
      # and are kept as they are laid out (the game modes are a table).
      function close_nf() { if (nf) { print ".fi"; nf = 0 } }
      /^Options:/ { on = 1; next }
      !on || /^$/ { next }
      /^  [-]/ {
        close_nf()
        line = $0; sub(/^  /, "", line)
        split(line, parts, /  +/); flag = parts[1]; text = substr(line, length(flag) + 1); sub(/^ +/, "", text)
        col = length($0) - length(text)
        print ".TP"; print "\\fB" esc(flag) "\\fR"; print esc(text); next
      }
      {
        if (!nf) { print ".nf"; nf = 1 }
        t = $0
        if (substr(t, 1, col) ~ /^ *$/) t = substr(t, col + 1); else sub(/^ +/, "", t)
        print esc(t)
      }
      END { close_nf() }
    ' <<<"$help"
    echo ".SH CONTROLS"
    echo "Turn the arc with the mouse wheel, the keys of \\fBp1_up\\fR and \\fBp1_down\\fR, or by dragging with"
    echo "the left button; in the two-player endless game the second arc turns with those of \\fBp2_up\\fR and"
    echo "\\fBp2_down\\fR. A gamepad turns it with the left stick, the d-pad or the triggers, and Start pauses."
    echo "In the menus the arrow keys or the d-pad move the focus, Enter, Space or pad A press, and Escape or"
    echo "pad B go back. Alt+Enter toggles full screen too. The keys of each action, as"
    echo "\\fIcontrols.json\\fR can change them (\\fB\\-\\-print\\-controls\\fR prints those in effect):"
    echo ".PP"
    echo ".RS"
    echo ".nf"
    echo ".ta 16n"
    # The defaults, from the game itself: one action a line, its keys after it.
    "$1/HaloSentry" --print-controls --config-dir "$work/no-config" |
      sed -n 's/^ *"\([a-z0-9_]*\)": *\(.*\)$/\1\t\2/p' | sed -e 's/[][",]/ /g' -e 's/  */ /g' -e 's/ *$//' -e 's/\t /\t/'
    echo ".fi"
    echo ".RE"
    echo ".SH FILES"
    echo ".TP"
    echo ".I /opt/$name/"
    echo "the game and the runtime it brings"
    echo ".TP"
    echo ".I ~/.local/share/HaloSentry/progress.json"
    echo "the saved progress (\\fB\\-\\-data\\-dir\\fR moves it; \\fI\$XDG_DATA_HOME\\fR is followed)"
    echo ".TP"
    echo ".I ~/.config/HaloSentry/settings.json"
    echo "the window's size, place and full screen, the sound and the language, as the last run left them"
    echo "(\\fB\\-\\-config\\-dir\\fR moves it; \\fI\$XDG_CONFIG_HOME\\fR is followed)"
    echo ".TP"
    echo ".I ~/.config/HaloSentry/controls.json"
    echo "the keys of each action, over the defaults above"
    echo ".SH EXIT STATUS"
    echo "0 when the game ends normally, 1 when no window can open, 2 for a bad option."
  } >"$2"
}

write_desktop_entry() {
  cat >"$1" <<EOF
[Desktop Entry]
Type=Application
Name=$title
Name[zh_CN]=$title_zh
GenericName=Arcade game
GenericName[zh_CN]=街机游戏
Comment=$summary
Comment[zh_CN]=$summary_zh
Exec=$name
Icon=$name
Terminal=false
Categories=Game;ArcadeGame;
Keywords=arc;arrows;arcade;
Keywords[zh_CN]=圆弧;箭;街机;
StartupWMClass=$window_class
EOF
}

write_metainfo() {
  cat >"$1" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>$app_id</id>
  <metadata_license>CC0-1.0</metadata_license>
  <project_license>LicenseRef-proprietary</project_license>
  <name>$title</name>
  <name xml:lang="zh-CN">$title_zh</name>
  <summary>$summary</summary>
  <summary xml:lang="zh-CN">$summary_zh</summary>
  <description>
    <p>
      A thick ring arc sits at the centre of the screen and you turn it. An archer fires arrows along
      straight lines and circular paths that all cross the arc's circle; an arrow that touches the arc ends
      the game, and every arrow that leaves the screen unharmed scores a point.
    </p>
    <p xml:lang="zh-CN">屏幕中央有一段圆弧，由你来转动。弓箭手沿直线和圆形路径射箭，箭碰到圆弧游戏就结束，每支安全飞出屏幕的箭得一分。</p>
    <p>
      Seven chapters and three sequels of five levels each, every chapter adding one kind of difficulty, and
      an endless mode for one player or for two players on one keyboard.
    </p>
    <p xml:lang="zh-CN">七个章节和三个续篇，每个五关，每一章增加一种难度；另有单人或双人同屏的无尽模式。</p>
  </description>
  <launchable type="desktop-id">$name.desktop</launchable>
  <provides>
    <binary>$name</binary>
  </provides>
  <url type="homepage">$homepage</url>
  <developer_name>$maker</developer_name>
  <categories>
    <category>Game</category>
    <category>ArcadeGame</category>
  </categories>
  <content_rating type="oars-1.1"/>
  <supports>
    <control>pointing</control>
    <control>keyboard</control>
  </supports>
  <screenshots>
    <screenshot type="default">
      <caption>Two players' endless play</caption>
      <image>$homepage/screenshot.png</image>
    </screenshot>
  </screenshots>
  <releases>
    <release version="$version" date="$release_date"/>
  </releases>
</component>
EOF
}

write_copyright() {
  cat >"$1" <<EOF
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: $title
Upstream-Contact: $maker <$maker_mail>
Source: $homepage

Files: *
Copyright: ${copyright#Copyright © }
License: proprietary
 The game, its pictures, sounds and music. All rights reserved.

Files: opt/$name/System.* opt/$name/Microsoft.* opt/$name/mscorlib.dll opt/$name/netstandard.dll
 opt/$name/WindowsBase.dll opt/$name/lib*.so opt/$name/$window_class
Copyright: .NET Foundation and Contributors
License: MIT

Files: opt/$name/MonoGame.Framework.dll
Copyright: MonoGame Team
License: MS-PL
 The Microsoft Public License.

Files: opt/$name/libSDL2-2.0.so.0
Copyright: Sam Lantinga
License: Zlib

Files: opt/$name/libopenal.so
Copyright: Chris Robinson and the OpenAL Soft contributors
License: LGPL-2+
 On Debian systems the full text of the GNU Library General Public License
 version 2 is in /usr/share/common-licenses/LGPL-2.

Files: opt/$name/FontStashSharp.* opt/$name/StbTrueTypeSharp.dll
Copyright: Roman Shapiro
License: Zlib

Files: opt/$name/StbImageSharp.dll opt/$name/StbImageWriteSharp.dll
Copyright: Roman Shapiro
License: MIT

Files: opt/$name/NVorbis.dll
Copyright: Andrew Ward
License: MIT

Files: opt/$name/Cyotek.Drawing.BitmapFont.dll
Copyright: Cyotek Ltd.
License: MIT

EOF
  license_texts >>"$1"
}

# The notices of the Windows and macOS archives: the same as the .deb's copyright file, as plain text, with
# the libraries named as that system's files and the full text of the LGPL (which those systems lack).
write_notices() { # output, SDL's file, OpenAL Soft's file
  local lgpl=/usr/share/common-licenses/LGPL-2
  [ -r "$lgpl" ] || { echo "package.sh: $lgpl is missing (Debian's base-files has it): the notices need the LGPL's text" >&2; return 1; }
  {
    echo "$title $version"
    echo "$copyright. The game, its pictures, sounds and music: all rights reserved."
    echo
    echo "The game brings these libraries, each under its own licence (the texts follow):"
    echo
    echo "- the .NET runtime and its libraries (System.*, Microsoft.*, mscorlib, netstandard, WindowsBase and"
    echo "  the runtime's native files): .NET Foundation and Contributors; MIT"
    echo "- MonoGame.Framework: MonoGame Team; Microsoft Public License (MS-PL)"
    echo "- SDL2 ($2): Sam Lantinga; zlib"
    echo "- OpenAL Soft ($3): Chris Robinson and the OpenAL Soft contributors; GNU LGPL version 2 or later"
    echo "- FontStashSharp, StbTrueTypeSharp: Roman Shapiro; zlib"
    echo "- StbImageSharp, StbImageWriteSharp: Roman Shapiro; MIT"
    echo "- NVorbis: Andrew Ward; MIT"
    echo "- Cyotek.Drawing.BitmapFont: Cyotek Ltd.; MIT"
    echo
    license_texts | sed -e 's/^ \.$//' -e 's/^ //'
    echo
    echo "License: MS-PL"
    echo "The Microsoft Public License (MS-PL)."
    echo
    echo "License: LGPL-2+"
    cat "$lgpl"
  } >"$1"
}

# The licences the notices name, in the form of a Debian copyright file.
license_texts() {
  cat <<'EOF'
License: MIT
 Permission is hereby granted, free of charge, to any person obtaining a copy of this software and
 associated documentation files (the "Software"), to deal in the Software without restriction,
 including without limitation the rights to use, copy, modify, merge, publish, distribute,
 sublicense, and/or sell copies of the Software, and to permit persons to whom the Software is
 furnished to do so, subject to the following conditions:
 .
 The above copyright notice and this permission notice shall be included in all copies or
 substantial portions of the Software.
 .
 THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT
 NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND
 NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES
 OR OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN
 CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.

License: Zlib
 This software is provided 'as-is', without any express or implied warranty. In no event will the
 authors be held liable for any damages arising from the use of this software.
 .
 Permission is granted to anyone to use this software for any purpose, including commercial
 applications, and to alter it and redistribute it freely, subject to the following restrictions:
 .
 1. The origin of this software must not be misrepresented; you must not claim that you wrote the
 original software. If you use this software in a product, an acknowledgment in the product
 documentation would be appreciated but is not required.
 2. Altered source versions must be plainly marked as such, and must not be misrepresented as being
 the original software.
 3. This notice may not be removed or altered from any source distribution.

License: BSD-3-Clause
 Redistribution and use in source and binary forms, with or without modification, are permitted
 provided that the following conditions are met: redistributions of source code must retain the
 copyright notice, this list of conditions and the following disclaimer; redistributions in binary
 form must reproduce the copyright notice, this list of conditions and the following disclaimer in
 the documentation and/or other materials provided with the distribution; neither the name of the
 copyright holder nor the names of its contributors may be used to endorse or promote products
 derived from this software without specific prior written permission.
 .
 THIS SOFTWARE IS PROVIDED BY THE COPYRIGHT HOLDERS AND CONTRIBUTORS "AS IS" AND ANY EXPRESS OR
 IMPLIED WARRANTIES ARE DISCLAIMED.
EOF
}

# The files shared by the .deb and the tarball, laid out under a root as they are installed.
lay_out_linux() { # root folder, "absolute" or "relative" (how /usr/bin/halo-sentry points into /opt)
  local r=$1 link=$2 s
  mkdir -p "$r/opt/$name" "$r/usr/bin" "$r/usr/share/applications" "$r/usr/share/metainfo" \
    "$r/usr/share/man/man6" "$r/usr/share/doc/$name"
  cp -a "$work/linux-x64/." "$r/opt/$name/"
  if [ "$link" = absolute ]; then ln -s "/opt/$name/$window_class" "$r/usr/bin/$name"
  else ln -s "../../opt/$name/$window_class" "$r/usr/bin/$name"; fi
  write_desktop_entry "$r/usr/share/applications/$name.desktop"
  write_metainfo "$r/usr/share/metainfo/$app_id.metainfo.xml"
  for s in "${icon_sizes[@]}"; do
    mkdir -p "$r/usr/share/icons/hicolor/${s}x${s}/apps"
    cp "$icons/icon-$s.png" "$r/usr/share/icons/hicolor/${s}x${s}/apps/$name.png"
  done
  write_manpage "$r/opt/$name" "$r.6"
  gzip -9n <"$r.6" >"$r/usr/share/man/man6/$name.6.gz"
  rm "$r.6"
  write_copyright "$r/usr/share/doc/$name/copyright"
  printf '%s (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- %s <%s>  %s\n' "$name" "$version" "$version" \
    "$maker" "$maker_mail" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n >"$r/usr/share/doc/$name/changelog.gz"
  find "$r" -type d -exec chmod 755 {} +
  find "$r/usr" -type f -exec chmod 644 {} +
}

# The highest version of a symbol set (GLIBC, GLIBCXX) that any program or library in a folder asks for,
# as objdump reads it from their version references ("required from libc.so.6: ... GLIBC_2.34").
highest_symbol_version() { # set, folder
  find "$2" -type f \( -name '*.so' -o -name '*.so.*' -o -perm -u+x \) -print0 |
    xargs -0 objdump -p 2>/dev/null | grep -oE "\b$1_[0-9]+(\.[0-9]+)+\b" | sed "s/^$1_//" | sort -uV | tail -1
}

# The GCC release whose libstdc++ first has GLIBCXX_3.4.N (Debian's libstdc++6 carries GCC's version).
gcc_of_glibcxx() {
  case $1 in
    3.4.2[0-1]) echo 5 ;; 3.4.22) echo 6 ;; 3.4.23) echo 7 ;; 3.4.2[4-5]) echo 8 ;; 3.4.26) echo 9 ;;
    3.4.2[7-8]) echo 10 ;; 3.4.29) echo 11 ;; 3.4.30) echo 12 ;; 3.4.31) echo 13 ;; 3.4.32) echo 13.2 ;;
    3.4.33) echo 14 ;; 3.4.34) echo 15 ;; 3.4.1[0-9] | 3.4.[0-9]) echo 4 ;; *) return 1 ;;
  esac
}

build_deb() {
  local r="$work/deb" size
  lay_out_linux "$r" absolute
  # Debian's checker holds a package to what the distribution's own packages do. This one comes from
  # outside it and brings its own runtime, so it says where and why it differs.
  mkdir -p "$r/usr/share/lintian/overrides"
  cat >"$r/usr/share/lintian/overrides/$name" <<EOF
# Software from outside the distribution lives in /opt.
$name: dir-or-file-in-opt [opt/$name/*]
# Its command is in /usr/bin, where every system's players find it, not only in Debian's /usr/games.
$name: package-section-games-but-contains-no-game
# The .NET runtime's compression library has zlib built in: the game ships the version it was built
# and tested with.
$name: embedded-library zlib [opt/$name/libSystem.IO.Compression.Native.so]
EOF
  chmod 644 "$r/usr/share/lintian/overrides/$name"
  size=$(du -sk --apparent-size "$r" | cut -f1)
  # What the shipped native code asks of the system, from the symbol versions it needs: the C library's
  # (glibc 2.34 for SDL) and the C++ library's (GLIBCXX_3.4.29, GCC 11's, for OpenAL Soft).
  local glibc glibcxx gcc
  glibc=$(highest_symbol_version GLIBC "$r/opt/$name")
  glibcxx=$(highest_symbol_version GLIBCXX "$r/opt/$name")
  gcc=$(gcc_of_glibcxx "$glibcxx") || { echo "package.sh: no GCC release known for GLIBCXX_$glibcxx: add it to gcc_of_glibcxx" >&2; return 1; }
  mkdir -p "$r/DEBIAN"
  cat >"$r/DEBIAN/control" <<EOF
Package: $name
Version: $version
Architecture: amd64
Maintainer: $maker <$maker_mail>
Installed-Size: $size
Depends: libc6 (>= $glibc), libgcc-s1, libstdc++6 (>= $gcc), libgl1, libx11-6, fontconfig
Recommends: fonts-dejavu-core | fonts-liberation2 | fonts-noto-core, fonts-noto-cjk | fonts-wqy-microhei | fonts-wqy-zenhei, libasound2t64 | libasound2, libpulse0 | libpipewire-0.3-0t64 | libpipewire-0.3-0
Section: games
Priority: optional
Homepage: $homepage
Description: arcade game: turn the arc, let the arrows fly past
 A thick ring arc sits at the centre of the screen and you turn it with the
 mouse wheel or the keys. An archer fires arrows along straight lines and
 circular paths that cross the arc's circle; an arrow that touches the arc
 ends the game, and every arrow that leaves the screen scores a point.
 .
 Seven chapters and three sequels of five levels each, and an endless mode for
 one player or two on one keyboard. English and Simplified Chinese.
 .
 The game brings its own .NET runtime, SDL2 and OpenAL Soft.
EOF
  (cd "$r" && find opt usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$r/DEBIAN/md5sums"
  chmod 644 "$r/DEBIAN/control" "$r/DEBIAN/md5sums"
  find "$r" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  dpkg-deb --root-owner-group -Zxz --build "$r" "$dist/${name}_${version}_amd64.deb" >/dev/null
}

build_tarball() {
  local base="$name-$version-linux-x64" r glibc gcc
  r="$work/tar/$base"
  lay_out_linux "$r" relative
  glibc=$(highest_symbol_version GLIBC "$r/opt/$name")
  gcc=$(gcc_of_glibcxx "$(highest_symbol_version GLIBCXX "$r/opt/$name")") || { echo "package.sh: no GCC release known for the shipped GLIBCXX" >&2; return 1; }
  cat >"$r/README.txt" <<EOF
$title $version for Linux (x86-64)

Run it from this folder, nothing to install:

    ./$name

(or double-click opt/$name/$window_class). Options: ./$name --help, or man ./usr/share/man/man6/$name.6.gz.

It runs on x86-64 Linux with glibc $glibc or later and GCC $gcc's C++ library (libstdc++6): Debian 12,
Ubuntu 22.04, Fedora 35 or later, or any distribution as new. The game brings its own
.NET runtime, SDL2 and OpenAL Soft, and needs no ICU; from the system it needs:
  - OpenGL (Mesa's libGL, or your graphics card's driver) and X11 (libX11): an X11 desktop, or a Wayland
    one with XWayland, which nearly all have. On a Wayland desktop without XWayland the game's window
    would have no title bar, so it starts in full screen there (F11 gives a window without one);
  - fontconfig, a sans-serif font and, for the Chinese texts, a font with Simplified Chinese glyphs
    (e.g. fonts-noto-cjk);
  - for sound, a sound client library: ALSA's (libasound2), PulseAudio's (libpulse0) or PipeWire's. Without
    one the game runs silent and says "no sound library found".

To have it in the application menu for your user only, copy it in place:

    mkdir -p ~/.local/opt ~/.local/bin ~/.local/share
    cp -r opt/$name ~/.local/opt/
    ln -sf ~/.local/opt/$name/$window_class ~/.local/bin/$name
    cp -r usr/share/applications usr/share/icons usr/share/metainfo ~/.local/share/

(the menu entry runs "$name", so ~/.local/bin must be on your PATH). To remove it, delete those files:
~/.local/opt/$name, ~/.local/bin/$name, ~/.local/share/applications/$name.desktop,
~/.local/share/metainfo/$app_id.metainfo.xml and ~/.local/share/icons/hicolor/*/apps/$name.png.
The saved progress is in ~/.local/share/HaloSentry.
EOF
  # The command at the top of the folder, relative, so the folder can live anywhere.
  ln -s "opt/$name/$window_class" "$r/$name"
  chmod 644 "$r/README.txt"
  find "$r" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  tar -C "$work/tar" --sort=name --owner=0 --group=0 --numeric-owner -czf "$dist/$base.tar.gz" "$base"
}

build_windows() {
  local base="$name-$version-win-x64" r
  r="$work/win/$base"
  # Windows' own editor reads CRLF lines.
  write_notices "$work/notices-win.txt" SDL2.dll openal.dll
  sed 's/$/\r/' <"$work/notices-win.txt" >"$r/NOTICES.txt"
  sed 's/$/\r/' >"$r/README.txt" <<EOF
$title $version for Windows 10 and 11 (x64)

Start the game with HaloSentry.exe in this folder: there is nothing to install. The other files are the
.NET runtime and the libraries the game brings (NOTICES.txt names them and their licences).

Options: HaloSentry.exe --help > help.txt writes them to help.txt.
To remove the game, delete this folder; the saved progress stays in %APPDATA%\HaloSentry.
EOF
  chmod 644 "$r/NOTICES.txt" "$r/README.txt"
  find "$r" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  rm -f "$dist/$base.zip"
  (cd "$work/win" && zip -qrX9 "$dist/$base.zip" "$base")
}

build_macos() {
  local base="$name-$version-osx-arm64" app
  app="$work/mac/$title.app"
  mkdir -p "$app/Contents/Resources"
  write_icns "$app/Contents/Resources/$name.icns"
  write_notices "$app/Contents/Resources/NOTICES.txt" libSDL2-2.0.0.dylib libopenal.dylib
  chmod 644 "$app/Contents/Resources/NOTICES.txt"
  cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleDevelopmentRegion</key>
  <string>en</string>
  <key>CFBundleDisplayName</key>
  <string>$title</string>
  <key>CFBundleExecutable</key>
  <string>$window_class</string>
  <key>CFBundleIconFile</key>
  <string>$name.icns</string>
  <key>CFBundleIdentifier</key>
  <string>$app_id</string>
  <key>CFBundleInfoDictionaryVersion</key>
  <string>6.0</string>
  <key>CFBundleName</key>
  <string>$title</string>
  <key>CFBundlePackageType</key>
  <string>APPL</string>
  <key>CFBundleShortVersionString</key>
  <string>$version</string>
  <key>CFBundleVersion</key>
  <string>$version</string>
  <key>LSApplicationCategoryType</key>
  <string>public.app-category.arcade-games</string>
  <key>LSMinimumSystemVersion</key>
  <string>14.0</string>
  <key>NSHighResolutionCapable</key>
  <true/>
  <key>NSHumanReadableCopyright</key>
  <string>$copyright</string>
</dict>
</plist>
EOF
  chmod 644 "$app/Contents/Info.plist" "$app/Contents/Resources/$name.icns"
  find "$app" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  rm -f "$dist/$base.zip"
  (cd "$work/mac" && zip -qrX9y "$dist/$base.zip" "$title.app")
}

mkdir -p "$dist"
declare -A rid_of=([linux]=linux-x64 [win]=win-x64 [mac]=osx-arm64)
rids=()
for t in "${targets[@]}"; do rids+=("${rid_of[$t]}"); done
restore "${rids[@]}"
rids_restored=$(IFS=';'; echo "${rids[*]}")
echo "publishing for ${rids[*]}"
jobs_=()
for t in "${targets[@]}"; do
  case $t in
    linux) publish linux-x64 "$work/linux-x64" & ;;
    win) write_ico "$work/$name.ico"; publish win-x64 "$work/win/$name-$version-win-x64" -p:ApplicationIcon="$work/$name.ico" & ;;
    mac) publish osx-arm64 "$work/mac/$title.app/Contents/MacOS" & ;;
  esac
  jobs_+=($!)
done
failed=0
for j in "${jobs_[@]}"; do wait "$j" || failed=1; done
((failed == 0)) || exit 1
# The packages are made side by side too: compressing them is most of the time.
jobs_=()
for t in "${targets[@]}"; do
  case $t in
    linux) build_deb & jobs_+=($!); build_tarball & jobs_+=($!) ;;
    win) build_windows & jobs_+=($!) ;;
    mac) build_macos & jobs_+=($!) ;;
  esac
done
for j in "${jobs_[@]}"; do wait "$j" || failed=1; done
((failed == 0)) || { echo "package.sh: a package could not be made" >&2; exit 1; }
[ -n "${KEEP_WORK:-}" ] || rm -rf "$work"
made=()
for t in "${targets[@]}"; do
  case $t in
    linux) made+=("${name}_${version}_amd64.deb" "$name-$version-linux-x64.tar.gz") ;;
    win) made+=("$name-$version-win-x64.zip") ;;
    mac) made+=("$name-$version-osx-arm64.zip") ;;
  esac
done
for f in "${made[@]}"; do
  echo "$dist/$f  $(awk -v b="$(stat -c %s "$dist/$f")" 'BEGIN { printf "%.1f MB", b / 1e6 }')"
done
